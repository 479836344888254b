namespace Sdk.Notifications;

/// <summary>Local notifications booked on the device. Booking an id that is already booked replaces it.</summary>
public interface ILocalNotifications
{
    void Initialize();
    void Schedule(LocalNotification notification);
    void CancelAll();
}
