using Game.Core;
using Sdk;
using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The first network's medium rectangle in the trap placement (centred on the screen). A loaded ad waits hidden
/// until a trap shows it; a failed load leaves the placement empty for the run.
/// </summary>
public sealed class TrapRectangleManager : SingletonService<TrapRectangleManager>
{
    public string iOSAdUnitId = "";
    public string AndroidAdUnitId = "";
    public IRectangleAdView? rectangleView;
    public bool isLoaded;

    /// <summary>Whether the trap's rectangle is on screen now.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        var settings = AdvertisementData.Load(Rt);
        iOSAdUnitId = settings.IOS.ADMOB_RECTANGLE;
        AndroidAdUnitId = settings.ANDROID.ADMOB_RECTANGLE;
    }

    protected override void OnDestroyed() => rectangleView?.Destroy();

    public void Setup()
    {
        Rt.Log.Info("### Admob Trap Setup Rectangle 1st");
        isLoaded = false;
        RequestRectangle();
    }

    public void RequestRectangle()
    {
        rectangleView?.Destroy();
        var view = SdkServices.Of(Rt).Rectangles.CreateView(AndroidAdUnitId, RectanglePlacement.Center);
        rectangleView = view;
        view.Loaded += () =>
        {
            if (!ReferenceEquals(view, rectangleView)) return;
            Rt.Log.Info("### Admob Trap HandleAdLoaded event received 1st");
            isLoaded = true;
            view.Hide();
            IsShowing = false;
        };
        view.FailedToLoad += message => Rt.Log.Info("### Admob Trap HandleFailedToReceiveAd event received with message 1st : " + message);
        view.Opening += () => Rt.Log.Info("### Admob Trap HandleAdOpened event received 1st");
        view.Closed += () => Rt.Log.Info("### Admob Trap HandleAdClosed event received 1st");
        view.LeavingApplication += () => Rt.Log.Info("### Admob Trap HandleAdLeftApplication event received 1st");
        view.LoadAd();
    }

    public void ShowRectangle()
    {
        if (!isLoaded || rectangleView == null) return;
        rectangleView.Show();
        IsShowing = true;
    }

    public void HideRectangle()
    {
        IsShowing = false;
        if (!isLoaded || rectangleView == null) return;
        rectangleView.Hide();
        ReloadRectangle();
    }

    public void ReloadRectangle() => rectangleView?.LoadAd();

}
