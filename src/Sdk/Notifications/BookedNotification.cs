namespace Sdk.Notifications;

/// <summary>A booking as the desktop keeps it between runs: what to say, and when it falls due.</summary>
public sealed record BookedNotification(int Id, string Title, string Message, double DelaySeconds, DateTimeOffset BookedAt, DateTimeOffset DueAt);
