/*
 * Books notifications in memory for tests: a call adds an entry to Calls and then changes Booked
 * or Initialized. Scheduling works without a prior Initialize, so a test that cares about the
 * order has to read Calls.
 */
using Sdk.Notifications;

namespace Sdk.Testing;

/// <summary>Keeps the bookings as a device would: same id replaces, cancel all empties.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    public List<string> Calls { get; } = new();
    public List<LocalNotification> Booked { get; } = new();
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        Calls.Add("Initialize");
        Initialized = true;
    }

    public void Schedule(LocalNotification notification)
    {
        Calls.Add($"Schedule {notification.Id}");
        // Removing before adding keeps one booking per id and moves a rebooked id to the end of
        // the list.
        Booked.RemoveAll(n => n.Id == notification.Id);
        Booked.Add(notification);
    }

    public void CancelAll()
    {
        Calls.Add("CancelAll");
        Booked.Clear();
    }
}
