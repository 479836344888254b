using Game.Core;
using Sdk;
using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// What the first network's two placements share: the unit id from "AdvertisementData", one view at a time at
/// the placement's spot, an ad that waits hidden once loaded until it is shown, and a fresh load into the same
/// view after every hide. A placement names its spot and its log tag, and says what a failed load does.
/// </summary>
public abstract class FirstNetworkRectangleManager<T> : SingletonService<T> where T : FirstNetworkRectangleManager<T>
{
    public string iOSAdUnitId = "";
    public string AndroidAdUnitId = "";
    public IRectangleAdView? rectangleView;
    public bool isLoaded;

    private readonly RectanglePlacement _spot;
    private readonly string _tag;
    private readonly bool _hideWhileLoading;
    private readonly string? _traceName;

    /// <param name="tag">the network's word in the log lines ("Admob", "Admob Trap")</param>
    /// <param name="hideWhileLoading">the view is hidden as soon as its load is asked, not only once it has loaded</param>
    /// <param name="traceName">when set, every show and hide is logged under this name</param>
    protected FirstNetworkRectangleManager(RectanglePlacement spot, string tag, bool hideWhileLoading, string? traceName)
    {
        _spot = spot;
        _tag = tag;
        _hideWhileLoading = hideWhileLoading;
        _traceName = traceName;
    }

    /// <summary>Whether the rectangle is on screen now: shown while it held an ad, not hidden since.</summary>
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
        Rt.Log.Info("### " + _tag + " Setup Rectangle 1st");
        isLoaded = false;
        RequestRectangle();
    }

    public void RequestRectangle()
    {
        rectangleView?.Destroy();
        IsShowing = false;
        var view = SdkServices.Of(Rt).Rectangles.CreateView(AndroidAdUnitId, _spot);
        rectangleView = view;
        view.Loaded += () =>
        {
            if (!ReferenceEquals(view, rectangleView)) return;
            Rt.Log.Info("### " + _tag + " HandleAdLoaded event received 1st");
            isLoaded = true;
            view.Hide();
            IsShowing = false;
        };
        view.FailedToLoad += message =>
        {
            if (!ReferenceEquals(view, rectangleView)) return;
            Rt.Log.Info("### " + _tag + " HandleFailedToReceiveAd event received with message 1st : " + message);
            OnFailedToLoad();
        };
        view.Opening += () => Rt.Log.Info("### " + _tag + " HandleAdOpened event received 1st");
        view.Closed += () => Rt.Log.Info("### " + _tag + " HandleAdClosed event received 1st");
        view.LeavingApplication += () => Rt.Log.Info("### " + _tag + " HandleAdLeftApplication event received 1st");
        view.LoadAd();
        if (_hideWhileLoading) view.Hide();
    }

    /// <summary>After the log line of a failed load of the current view; by default the placement stays empty.</summary>
    protected virtual void OnFailedToLoad() { }

    public void ShowRectangle()
    {
        Trace("### ShowRectangle 1st = ", "");
        if (!isLoaded || rectangleView == null) return;
        Trace("### ShowRectangle 1st = ", " = Shown");
        rectangleView.Show();
        IsShowing = true;
    }

    public void HideRectangle()
    {
        Trace("### HideRectangle 1st = ", "");
        IsShowing = false;
        if (!isLoaded || rectangleView == null) return;
        Trace("### HideRectangle 1st = ", " == Hide");
        rectangleView.Hide();
        ReloadRectangle();
    }

    public void ReloadRectangle() => rectangleView?.LoadAd();

    private void Trace(string what, string how)
    {
        if (_traceName != null) Rt.Log.Info(what + _traceName + how);
    }
}
