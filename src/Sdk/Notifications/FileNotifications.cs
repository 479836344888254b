/*
 * Keeps the booked notifications in a list and mirrors that list to a JSON file. The constructor
 * loads it once; afterwards Schedule and CancelAll change the list first and then rewrite the
 * whole file. File access errors are logged rather than thrown, so after a failed write the list
 * is ahead of the file until a later write succeeds.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Sdk.Notifications;

/// <summary>
/// The desktop notification service: what is booked lives in "notifications.json" of the data folder, read back
/// at start as a device keeps its bookings across runs. Nothing fires on a desktop.
/// </summary>
public sealed class FileNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Keep the Japanese messages readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string _path;
    private readonly ILogSink _log;
    private readonly List<LocalNotification> _booked;

    public FileNotifications(string dataDir, ILogSink log)
    {
        _path = Path.Combine(dataDir, FileName);
        _log = log;
        // Read uses both _path and _log, so they are set first.
        _booked = Read();
    }

    public IReadOnlyList<LocalNotification> Booked => _booked;

    public void Initialize() { }

    public void Schedule(LocalNotification notification)
    {
        // Booking id 3 again in 1, 3, 5 gives 1, 5, 3: the old entry goes and the new one is last.
        _booked.RemoveAll(n => n.Id == notification.Id);
        _booked.Add(notification);
        Write();
    }

    public void CancelAll()
    {
        _booked.Clear();
        Write();
    }

    private List<LocalNotification> Read()
    {
        if (!File.Exists(_path)) return new();
        try
        {
            // A file holding just the JSON literal null deserializes to null and counts as no
            // bookings.
            return JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(_path), Json) ?? new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _log.Warning($"notifications: {_path} unreadable, starting with none booked: {e.Message}");
            return new();
        }
    }

    private void Write()
    {
        // The text goes to a neighbouring file that then replaces the target, so a write that
        // fails halfway leaves the previous bookings intact.
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(_booked, Json));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"notifications: could not write {_path}: {e.Message}");
        }
    }
}
