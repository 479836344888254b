using Game.Core;
using Sdk;
using Sdk.Notifications;

namespace Game.Services;

/// <summary>
/// The come-back notifications: leaving the game books a call after three and after seven days, coming back
/// cancels both. On the desktop, leaving is the window losing focus and the game quitting.
/// </summary>
public sealed class LocalPushManager : Engine.Scene.Component
{
    public const int DELAY_TIME3 = 259200;
    public const int DELAY_TIME7 = 604800;
    public const string Title = "Come Back!!";

    private const int FirstId = 1;
    private const int SecondId = 2;

    private ILocalNotifications? _notifications;
    private string _text48 = "";
    private string _text168 = "";

    protected override void OnCreated()
    {
        var settings = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName);
        _text48 = settings?.PUSH_TEXT_48H ?? "";
        _text168 = settings?.PUSH_TEXT_168H ?? "";
        _notifications = SdkServices.Of(Rt).Notifications;
        _notifications.Initialize();
    }

    protected override void OnPaused(bool paused)
    {
        if (paused) Book();
        else _notifications?.CancelAll();
    }

    protected override void OnQuitting() => Book();

    private void Book()
    {
        if (_notifications == null) return;
        _notifications.Schedule(new LocalNotification(FirstId, Title, _text48, DELAY_TIME3));
        _notifications.Schedule(new LocalNotification(SecondId, Title, _text168, DELAY_TIME7));
    }
}
