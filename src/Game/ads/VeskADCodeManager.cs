using Game.Core;

namespace Game.Ads;

/// <summary>
/// Starts the in-house cross-promotion once a run and answers its component's two messages: show (move the
/// ad onto the screen) and close (remove it for the rest of the run).
/// </summary>
public sealed class VeskADCodeManager : SingletonService<VeskADCodeManager>
{
    public const string NodeName = "VeskADCodeManager";

    /// <summary>This app's registration ids at the ad server, from "HOUSE" of "AdvertisementData".</summary>
    public string iOS_VeskAD_ID = "";
    public string Android_VeskAD_ID = "";

    public AdManager? mAdManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        var ads = AdvertisementData.Load(Rt);
        iOS_VeskAD_ID = ads.IOS.HOUSE;
        Android_VeskAD_ID = ads.ANDROID.HOUSE;
    }

    public void LoadVeskAD()
    {
        var ad = mAdManager;
        if (ad == null || ad.IsDestroyed)
        {
            Rt.Log.Warning("VeskADCodeManager: no AdManager in the scene; no in-house ad this run");
            return;
        }
        ad.AdRegistrationId = Android_VeskAD_ID;
        ad.SendAdRequest();
    }

    public void ShowVeskAD()
    {
        var node = Rt.Tree.FindByName(AdManager.NodeName);
        if (node != null) node.Rect.AnchoredPosition = Vector2.Zero;
    }

    public void CloseVeskAD()
    {
        // The promotion is over for the run: let go of its component, so nothing calls into it once destroyed.
        mAdManager = null;
        var node = Rt.Tree.FindByName(AdManager.NodeName);
        if (node != null) Rt.Tree.Destroy(node);
    }
}
