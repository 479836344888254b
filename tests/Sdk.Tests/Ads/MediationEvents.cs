/*
 * Records the events of an IAdMediation as plain strings, so a test can compare names, ad units
 * and order in one assertion. The constructor subscribes a handler to each event it lists, and
 * every handler appends to Lines through the same local function. Nothing unsubscribes, so
 * construct it before the calls whose events matter.
 */
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>Every event of a mediation service as "Name unit [code]", in the order they arrived.</summary>
public sealed class MediationEvents
{
    public MediationEvents(IAdMediation ads)
    {
        void Add(string e) => Lines.Add(e);
        ads.SdkInitialized += () => Add("SdkInitialized");
        ads.BannerLoaded += u => Add("BannerLoaded " + u);
        ads.BannerLoadFailed += (u, c) => Add($"BannerLoadFailed {u} {c}");
        ads.InterstitialLoaded += u => Add("InterstitialLoaded " + u);
        ads.InterstitialLoadFailed += (u, c) => Add($"InterstitialLoadFailed {u} {c}");
        ads.InterstitialDisplayed += u => Add("InterstitialDisplayed " + u);
        ads.InterstitialDisplayFailed += (u, c) => Add($"InterstitialDisplayFailed {u} {c}");
        ads.InterstitialHidden += u => Add("InterstitialHidden " + u);
        ads.RewardedAdLoaded += u => Add("RewardedAdLoaded " + u);
        ads.RewardedAdLoadFailed += (u, c) => Add($"RewardedAdLoadFailed {u} {c}");
        ads.RewardedAdDisplayed += u => Add("RewardedAdDisplayed " + u);
        ads.RewardedAdDisplayFailed += (u, c) => Add($"RewardedAdDisplayFailed {u} {c}");
        ads.RewardedAdHidden += u => Add("RewardedAdHidden " + u);
        // Only the amount of the reward is kept: 5 on unit "u" reads "RewardedAdReceivedReward u
        // 5".
        ads.RewardedAdReceivedReward += (u, r) => Add($"RewardedAdReceivedReward {u} {r.Amount}");
    }

    public List<string> Lines { get; } = new();
}
