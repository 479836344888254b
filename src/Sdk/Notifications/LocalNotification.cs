namespace Sdk.Notifications;

/// <summary>A booked notification: it fires <see cref="DelaySeconds"/> after it was booked unless cancelled.</summary>
public sealed record LocalNotification(int Id, string Title, string Message, double DelaySeconds);
