namespace Sdk.Notifications;

/// <summary>The desktop's own notification popup, where the machine has one. Never blocks the caller.</summary>
public interface ISystemNotifier
{
    void Post(string title, string message);
}
