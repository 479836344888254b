using Game.Core;

namespace Game.Ads;

/// <summary>The mediated banner, interstitial and rewarded ads.</summary>
public sealed class MaxAdManager : SingletonService<MaxAdManager>
{
    /// <summary>Purpose codes kept in <see cref="GameManager.RewardStatus"/> while a video is pending.</summary>
    public const int RewardAnswer = 4;
    public const int RewardHint = 5;

    public bool ShownBanner;
    public Action? HintRewardCallback;

    public void ShowBanner() => Rt.Log.Info("### バナー表示");

    public void HideBanner() => ShownBanner = false;

    public void ShowInterstitial() => Rt.Log.Info("Ad not ready");

    public void ShowRewardedAd() => Rt.Log.Info("Ad not ready");

    public bool IsRewardedMovieReady() => false;

    public void LoadInterstitial() { }

    public void LoadRewardedAd() { }

    public void ShowMediationDebugger() => Rt.Log.Info("ad mediation debugger requested");

    /// <summary>Counts a screen towards the next interstitial and shows one when due; true when one was due.</summary>
    public bool CountAndShowInterstitial(bool resetCounter)
    {
        var gm = GameManager.Instance;
        if (gm == null) return false;
        gm.InterstitialCount++;
        return false;
    }
}
