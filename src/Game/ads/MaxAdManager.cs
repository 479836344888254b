using Game.Core;

namespace Game.Ads;

/// <summary>The mediated banner, interstitial and rewarded ads. What start-up and the header need is here; the ad flow comes with its own work.</summary>
public sealed class MaxAdManager : SingletonService<MaxAdManager>
{
    public bool ShownBanner;

    public void ShowBanner() => Rt.Log.Info("### バナー表示");

    public void ShowMediationDebugger() => Rt.Log.Info("ad mediation debugger requested");

    /// <summary>Counts a screen towards the next interstitial and shows one when due.</summary>
    public void CountAndShowInterstitial(bool resetCounter)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.InterstitialCount++;
    }
}
