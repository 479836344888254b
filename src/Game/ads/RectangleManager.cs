using Game.Core;
using Sdk;
using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The first network's medium rectangle in the normal placement (centred at the bottom). The ad waits hidden
/// once loaded; every hide loads the next one into the same view, and a failed load sets up again 3 s later.
/// </summary>
public sealed class RectangleManager : SingletonService<RectangleManager>
{
    public string iOSAdUnitId = "";
    public string AndroidAdUnitId = "";
    public IRectangleAdView? rectangleView;
    public bool isLoaded;

    /// <summary>Whether the rectangle is on screen now: shown while it held an ad, not hidden since.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        var settings = AdvertisementData.Load(Rt);
        iOSAdUnitId = settings.IOS.ADMOB_RECTANGLE;
        AndroidAdUnitId = settings.ANDROID.ADMOB_RECTANGLE;
        // Unit ids are per-deployment settings: the lines say whether one is set, not what it is.
        Rt.Log.Info("Admob Rectangle Ios Id 1:" + (iOSAdUnitId.Length > 0 ? "set" : "none"));
        Rt.Log.Info("Admob Rectangle Android Id 1:" + (AndroidAdUnitId.Length > 0 ? "set" : "none"));
    }

    protected override void OnDestroyed() => rectangleView?.Destroy();

    public void Setup()
    {
        Rt.Log.Info("### Admob Setup Rectangle 1st");
        isLoaded = false;
        RequestRectangle();
    }

    public void RequestRectangle()
    {
        rectangleView?.Destroy();
        IsShowing = false;
        var view = SdkServices.Of(Rt).Rectangles.CreateView(AndroidAdUnitId, RectanglePlacement.Bottom);
        rectangleView = view;
        view.Loaded += () =>
        {
            if (!ReferenceEquals(view, rectangleView)) return;
            Rt.Log.Info("### Admob HandleAdLoaded event received 1st");
            isLoaded = true;
            view.Hide();
            IsShowing = false;
        };
        view.FailedToLoad += message =>
        {
            if (!ReferenceEquals(view, rectangleView)) return;
            Rt.Log.Info("### Admob HandleFailedToReceiveAd event received with message 1st : " + message);
            Invoke(nameof(Setup), 3f);
        };
        view.Opening += () => Rt.Log.Info("### Admob HandleAdOpened event received 1st");
        view.Closed += () => Rt.Log.Info("### Admob HandleAdClosed event received 1st");
        view.LeavingApplication += () => Rt.Log.Info("### Admob HandleAdLeftApplication event received 1st");
        view.LoadAd();
        view.Hide();
    }

    public void ShowRectangle()
    {
        Rt.Log.Info("### ShowRectangle 1st = RectangleManager");
        if (!isLoaded || rectangleView == null) return;
        Rt.Log.Info("### ShowRectangle 1st = RectangleManager = Shown");
        rectangleView.Show();
        IsShowing = true;
    }

    public void HideRectangle()
    {
        Rt.Log.Info("### HideRectangle 1st = RectangleManager");
        IsShowing = false;
        if (!isLoaded || rectangleView == null) return;
        Rt.Log.Info("### HideRectangle 1st = RectangleManager == Hide");
        rectangleView.Hide();
        ReloadRectangle();
    }

    public void ReloadRectangle() => rectangleView?.LoadAd();

}
