/*
 * Plays an ad SDK from memory. The code under test calls the interface side, which logs to Calls
 * and remembers the unit; the test calls the other side, which raises events with that unit. An
 * interstitial goes from MakeInterstitialReady through ShowInterstitial to CloseInterstitial, and
 * a rewarded video takes the same path to WatchRewardedToEnd or CloseRewardedEarly. Handlers run
 * synchronously inside the call that raises the event, so the ready and showing flags are changed
 * first.
 */
using Engine.Rendering;
using Sdk.Ads;

namespace Sdk.Testing;

/// <summary>
/// The mediation test double. It records every call in <see cref="Calls"/> ("ShowBanner unit") and raises
/// events only when the test says so: initialised, loaded, failed, closed, paid out. Shown ads follow the
/// SDK's rules: showing one that is not ready raises display-failed, and a ready ad is used up by showing it.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    public event Action? SdkInitialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, int>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string, int>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public List<string> Calls { get; } = new();
    public string? SdkKey { get; private set; }
    /// <summary>
    /// Set by CompleteInitialization, not by Initialize, so a test can look at the time in between.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public bool DebuggerShown { get; private set; }

    public string? BannerUnit { get; private set; }
    public bool BannerVisible { get; private set; }
    public Color? BannerBackground { get; private set; }

    /// <summary>The unit of the last interstitial call; scripted events name it.</summary>
    public string? InterstitialUnit { get; private set; }
    /// <summary>
    /// Setting this directly changes what the next show does without raising InterstitialLoaded;
    /// MakeInterstitialReady does both.
    /// </summary>
    public bool InterstitialReady { get; set; }
    public bool InterstitialShowing { get; private set; }

    public string? RewardedUnit { get; private set; }
    public bool RewardedReady { get; set; }
    public bool RewardedShowing { get; private set; }

    /// <summary>
    /// Counts entries that equal the name or continue it after a space: "ShowBanner" counts
    /// "ShowBanner unit", while "Show" does not.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    public void SetSdkKey(string sdkKey)
    {
        // The key is left out of the entry; a test reads it from SdkKey.
        Calls.Add("SetSdkKey");
        SdkKey = sdkKey;
    }

    public void Initialize() => Calls.Add("Initialize");

    public void CreateBanner(string unitId)
    {
        Calls.Add("CreateBanner " + unitId);
        BannerUnit = unitId;
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        Calls.Add("SetBannerBackgroundColor " + unitId);
        BannerBackground = color;
    }

    public void ShowBanner(string unitId)
    {
        Calls.Add("ShowBanner " + unitId);
        // Neither a created nor a loaded banner is needed, and the unit is not compared with
        // BannerUnit.
        BannerVisible = true;
    }

    public void HideBanner(string unitId)
    {
        Calls.Add("HideBanner " + unitId);
        BannerVisible = false;
    }

    public void LoadInterstitial(string unitId)
    {
        Calls.Add("LoadInterstitial " + unitId);
        // The load stays open until the test calls MakeInterstitialReady or FailInterstitialLoad,
        // which name this unit.
        InterstitialUnit = unitId;
    }

    public bool IsInterstitialReady(string unitId)
    {
        // Queries are logged too, so polling adds entries. The answer is one flag shared by the
        // units, whichever is asked about.
        Calls.Add("IsInterstitialReady " + unitId);
        return InterstitialReady;
    }

    public void ShowInterstitial(string unitId)
    {
        Calls.Add("ShowInterstitial " + unitId);
        // Stored before the check, so a refused show also changes the unit that later scripted
        // events name.
        InterstitialUnit = unitId;
        // One full-screen ad shows at a time, so a running rewarded video blocks an interstitial
        // too. A refusal leaves InterstitialReady as it was: an ad refused behind a video can
        // still be shown once the video is closed.
        if (!InterstitialReady || InterstitialShowing || RewardedShowing)
        {
            InterstitialDisplayFailed?.Invoke(unitId, AdErrorCodes.AdNotReady);
            return;
        }
        // Both flags change before the event, so a handler that shows again from
        // InterstitialDisplayed gets a display failure instead of a second ad.
        InterstitialReady = false;
        InterstitialShowing = true;
        InterstitialDisplayed?.Invoke(unitId);
    }

    public void LoadRewardedAd(string unitId)
    {
        Calls.Add("LoadRewardedAd " + unitId);
        RewardedUnit = unitId;
    }

    public bool IsRewardedAdReady(string unitId)
    {
        Calls.Add("IsRewardedAdReady " + unitId);
        return RewardedReady;
    }

    public void ShowRewardedAd(string unitId)
    {
        Calls.Add("ShowRewardedAd " + unitId);
        RewardedUnit = unitId;
        // The same rule as for interstitials, seen from the other side: either kind of showing ad
        // blocks the video, and a ready video stays ready.
        if (!RewardedReady || InterstitialShowing || RewardedShowing)
        {
            RewardedAdDisplayFailed?.Invoke(unitId, AdErrorCodes.AdNotReady);
            return;
        }
        RewardedReady = false;
        RewardedShowing = true;
        RewardedAdDisplayed?.Invoke(unitId);
    }

    public void ShowMediationDebugger()
    {
        Calls.Add("ShowMediationDebugger");
        DebuggerShown = true;
    }

    public void CompleteInitialization()
    {
        // Set before the event so that handlers already see an initialised SDK.
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    /// <summary>
    /// Before CreateBanner there is no unit, and the event carries an empty string. BannerVisible
    /// does not change, since loading and showing are separate here.
    /// </summary>
    public void LoadBanner() => BannerLoaded?.Invoke(BannerUnit ?? "");

    public void FailBanner(int errorCode = AdErrorCodes.NoFill) => BannerLoadFailed?.Invoke(BannerUnit ?? "", errorCode);

    public void MakeInterstitialReady()
    {
        InterstitialReady = true;
        InterstitialLoaded?.Invoke(InterstitialUnit ?? "");
    }

    public void FailInterstitialLoad(int errorCode = AdErrorCodes.NoFill) => InterstitialLoadFailed?.Invoke(InterstitialUnit ?? "", errorCode);

    /// <summary>The interstitial that was shown fails to display after all.</summary>
    public void FailInterstitialDisplay(int errorCode = AdErrorCodes.AdNotReady)
    {
        // The ad was used up by ShowInterstitial and is not given back, so another show needs a
        // new MakeInterstitialReady. Unlike CloseInterstitial, this does not require a showing ad.
        InterstitialShowing = false;
        InterstitialDisplayFailed?.Invoke(InterstitialUnit ?? "", errorCode);
    }

    public void CloseInterstitial()
    {
        if (!InterstitialShowing) throw new InvalidOperationException("no interstitial is showing");
        // Cleared before the event, so an InterstitialHidden handler can show the next ad straight
        // away.
        InterstitialShowing = false;
        // The unit is set by now: ShowInterstitial stores it before it turns InterstitialShowing
        // on.
        InterstitialHidden?.Invoke(InterstitialUnit!);
    }

    public void MakeRewardedReady()
    {
        RewardedReady = true;
        RewardedAdLoaded?.Invoke(RewardedUnit ?? "");
    }

    public void FailRewardedLoad(int errorCode = AdErrorCodes.NoFill) => RewardedAdLoadFailed?.Invoke(RewardedUnit ?? "", errorCode);

    public void FailRewardedDisplay(int errorCode = AdErrorCodes.AdNotReady)
    {
        RewardedShowing = false;
        RewardedAdDisplayFailed?.Invoke(RewardedUnit ?? "", errorCode);
    }

    public void ClickRewarded() => RewardedAdClicked?.Invoke(RewardedUnit ?? "");

    /// <summary>The video that is showing runs to its end: reward, then hidden.</summary>
    public void WatchRewardedToEnd(AdReward? reward = null)
    {
        if (!RewardedShowing) throw new InvalidOperationException("no rewarded video is showing");
        // Already false when the reward handler runs, so that handler sees the video as over
        // although RewardedAdHidden is still to come. Without a reward argument the handler gets
        // "reward" with amount 1.
        RewardedShowing = false;
        RewardedAdReceivedReward?.Invoke(RewardedUnit!, reward ?? new AdReward("reward", 1));
        RewardedAdHidden?.Invoke(RewardedUnit!);
    }

    /// <summary>The player closes the video before its end: hidden alone.</summary>
    public void CloseRewardedEarly()
    {
        if (!RewardedShowing) throw new InvalidOperationException("no rewarded video is showing");
        RewardedShowing = false;
        RewardedAdHidden?.Invoke(RewardedUnit!);
    }
}
