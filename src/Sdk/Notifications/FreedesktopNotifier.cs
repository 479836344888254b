using Engine.Core;
using Tmds.DBus.Protocol;

namespace Sdk.Notifications;

/// <summary>
/// Posts through the freedesktop notification service ("org.freedesktop.Notifications" on the session bus).
/// Without a session bus (no address, or nothing listening) the post is skipped with one log line; the game
/// shows its own banner either way. The call runs in the background and gives up after a few seconds.
/// </summary>
public sealed class FreedesktopNotifier : ISystemNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    private readonly string _appName;
    private readonly ILogSink _log;
    private readonly Lazy<string?> _address;

    /// <param name="address">the bus address; null: the session bus of this login, if there is one</param>
    public FreedesktopNotifier(string appName, ILogSink log, string? address = null)
    {
        _appName = appName;
        _log = log;
        // The bus library is loaded with the first post, not with the game: most runs post nothing.
        _address = address != null ? new Lazy<string?>(address) : new Lazy<string?>(SessionAddress);
    }

    /// <summary>The post under way, for tests; done at once when there is no bus.</summary>
    public Task<bool> Last { get; private set; } = Task.FromResult(false);

    public void Post(string title, string message)
    {
        string? address = _address.Value;
        if (string.IsNullOrEmpty(address))
        {
            _log.Info("notifications: no session bus, shown in the window only");
            Last = Task.FromResult(false);
            return;
        }
        Last = Task.Run(() => SendAsync(address, title, message));
    }

    private static string? SessionAddress() => DBusAddress.Session;

    private async Task<bool> SendAsync(string address, string title, string message)
    {
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().AsTask().WaitAsync(Limit).ConfigureAwait(false);
            uint id = await connection.CallMethodAsync(Notify(connection, title, message), static (m, _) => m.GetBodyReader().ReadUInt32())
                .WaitAsync(Limit).ConfigureAwait(false);
            _log.Info($"notifications: posted to the desktop (id {id})");
            return true;
        }
        catch (Exception e)
        {
            // Whatever the bus does (refused, absent service, a malformed address, a hang), the game goes on.
            _log.Info($"notifications: the desktop took none ({e.GetType().Name}: {e.Message}); shown in the window only");
            return false;
        }
    }

    // Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout) → id
    private MessageBuffer Notify(DBusConnection connection, string title, string message)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(_appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(message);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
