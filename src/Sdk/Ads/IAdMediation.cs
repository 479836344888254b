using Engine.Rendering;

namespace Sdk.Ads;

/// <summary>
/// The ad-mediation service: one bottom banner, interstitials and rewarded videos by unit id. Every event
/// is raised on the main thread during a frame. A full-screen ad that is shown raises Displayed, and later
/// Hidden when the player closes it; a rewarded video watched to the end raises RewardReceived before Hidden,
/// one closed early raises Hidden alone.
/// </summary>
public interface IAdMediation
{
    event Action? SdkInitialized;

    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;

    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedAdLoaded;
    event Action<string, int>? RewardedAdLoadFailed;
    event Action<string>? RewardedAdDisplayed;
    event Action<string>? RewardedAdClicked;
    event Action<string, int>? RewardedAdDisplayFailed;
    event Action<string>? RewardedAdHidden;
    event Action<string, AdReward>? RewardedAdReceivedReward;

    /// <summary>The SDK key; a secret, never written to the log.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows.</summary>
    void Initialize();

    bool IsInitialized { get; }

    /// <summary>Makes the banner of <paramref name="unitId"/> at the bottom centre, hidden, and starts loading it.</summary>
    void CreateBanner(string unitId);

    void SetBannerBackgroundColor(string unitId, Color color);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);

    void LoadInterstitial(string unitId);
    bool IsInterstitialReady(string unitId);
    void ShowInterstitial(string unitId);

    void LoadRewardedAd(string unitId);
    bool IsRewardedAdReady(string unitId);
    void ShowRewardedAd(string unitId);

    void ShowMediationDebugger();
}
