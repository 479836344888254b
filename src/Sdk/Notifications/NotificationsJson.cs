using System.Text.Json.Serialization;

namespace Sdk.Notifications;

/// <summary>The bookings file read and written through generated code: the game's start reads it at once.</summary>
[JsonSerializable(typeof(List<BookedNotification?>))]
internal sealed partial class NotificationsJson : JsonSerializerContext;
