/*
 * Checks the ad manager against a fake SDK that counts calls by name and lets a test fire load,
 * close and failure events by hand. AdFixture.Start boots the game, with settings overridden by
 * name where needed, and has to come before MaxAdManager.Instance is read. Interstitials are
 * governed by the counter in g.Game.InterstitialCount, and rewarded videos by the purpose in
 * g.Game.RewardStatus, which is set before the video is shown and decides what watching it pays.
 */
using Game.Ads;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Ads;

public class MaxAdManagerTests
{
    /// <summary>
    /// These three must equal the units in the settings the game starts with.
    /// </summary>
    private const string Interstitial = "0000000000000005";
    private const string Rewarded = "0000000000000006";
    private const string Banner = "0000000000000004";

    [Fact]
    public void Start_up_uses_the_android_units_of_the_settings_and_never_logs_the_key()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        Assert.StartsWith("placeholder-", ads.SdkKey);
        Assert.Equal(1, ads.Count("LoadInterstitial " + Interstitial));
        Assert.Equal(1, ads.Count("LoadRewardedAd " + Rewarded));
        Assert.Equal(Banner, ads.BannerUnit);
        Assert.Equal(0, g.Log.Count(ads.SdkKey!));
        Assert.Equal(0, g.Log.Count(Interstitial));
    }

    [Fact]
    public void Destroyed_it_leaves_no_handler_on_the_sdk()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        var max = MaxAdManager.Instance!;
        g.Rt.Tree.Destroy(max);
        g.Frame();
        // The line count is taken after the frame that completes the destruction, so only the
        // events fired below can add to it. A handler left behind would show itself by logging.
        int lines = g.Log.Lines.Count;

        ads.MakeInterstitialReady();
        ads.MakeRewardedReady();
        ads.LoadBanner();
        ads.FailInterstitialLoad();
        ads.FailRewardedLoad();

        Assert.Equal(lines, g.Log.Lines.Count);
    }

    /// <summary>
    /// With threshold 2 the counter goes to 1 and nothing is due, then to 2, when an ad is due and
    /// the counter returns to 0. Thresholds 1 and 0 both make every screen due.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, false, true, false })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(0, new[] { true, true })]
    public void Answer_and_retry_screens_show_an_interstitial_every_nth_counted_screen(int threshold, bool[] expected)
    {
        using var g = AdFixture.Start(("InterstitialCount", threshold));
        var ads = AdFixture.Ads(g);
        var max = MaxAdManager.Instance!;
        foreach (bool due in expected)
        {
            // The ad is made ready in every round, so only the counter can hold it back.
            ads.MakeInterstitialReady();
            int before = ads.Count("ShowInterstitial");
            Assert.Equal(due, max.CountAndShowInterstitial(resetCounter: true));
            Assert.Equal(due ? before + 1 : before, ads.Count("ShowInterstitial"));
            if (due)
            {
                Assert.Equal(0, g.Game.InterstitialCount);
                ads.CloseInterstitial();
            }
        }
    }

    [Fact]
    public void The_list_button_asks_on_every_tap_past_the_threshold_until_a_screen_resets_the_counter()
    {
        using var g = AdFixture.Start(("InterstitialCount", 2));
        var max = MaxAdManager.Instance!;
        Assert.False(max.CountAndShowInterstitial(resetCounter: false));
        Assert.True(max.CountAndShowInterstitial(resetCounter: false));
        // Without a reset the counter keeps climbing past the threshold: 1 is not due, 2 and 3
        // are. The next call counts to 4, is due and resets to 0, so the last one is at 1 and not
        // due again. No ad is made ready here, so the result says that one was due, not that one
        // was shown.
        Assert.True(max.CountAndShowInterstitial(resetCounter: false));
        Assert.Equal(3, g.Game.InterstitialCount);
        Assert.True(max.CountAndShowInterstitial(resetCounter: true));
        Assert.False(max.CountAndShowInterstitial(resetCounter: false));
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_is_skipped_and_a_failed_load_is_retried_after_three_seconds()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        MaxAdManager.Instance!.ShowInterstitial();
        Assert.Equal(0, ads.Count("ShowInterstitial"));
        Assert.True(g.Log.Count("Ad not ready") > 0);

        ads.FailInterstitialLoad();
        g.Seconds(2.9);
        // The one load counted here is the request made at start-up; the retry must fall between
        // 2.9 and 3.1 s after the failure.
        Assert.Equal(1, ads.Count("LoadInterstitial"));
        g.Seconds(0.2);
        Assert.Equal(2, ads.Count("LoadInterstitial"));
    }

    [Fact]
    public void A_watched_answer_video_goes_to_the_clear_screen_and_clears_the_purpose()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        ads.MakeRewardedReady();
        g.Game.RewardStatus = MaxAdManager.RewardAnswer;
        MaxAdManager.Instance!.ShowRewardedAd();
        Assert.True(ads.RewardedShowing);
        ads.WatchRewardedToEnd();
        Assert.Equal(0, g.Game.RewardStatus);
        // The purpose is cleared at once, but the layer change takes time, so it is waited for.
        Assert.True(g.Until(() => LayerManager.Instance!.LayerNanme == "ClearLayer", 3));
        // Start-up accounts for the first load, so a second one must come from the finished video.
        Assert.True(ads.Count("LoadRewardedAd") > 1, "the next video is asked for");
    }

    [Fact]
    public void A_watched_hint_video_runs_the_hint_callback_once()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        int paid = 0;
        var max = MaxAdManager.Instance!;
        max.HintRewardCallback = () => paid++;
        g.Game.RewardStatus = MaxAdManager.RewardHint;
        ads.MakeRewardedReady();
        max.ShowRewardedAd();
        ads.WatchRewardedToEnd();
        Assert.Equal(1, paid);
        Assert.Equal(0, g.Game.RewardStatus);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_keeps_its_purpose_and_a_failed_display_clears_it()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        int paid = 0;
        var max = MaxAdManager.Instance!;
        max.HintRewardCallback = () => paid++;
        g.Game.RewardStatus = MaxAdManager.RewardHint;
        ads.MakeRewardedReady();
        max.ShowRewardedAd();
        ads.CloseRewardedEarly();
        Assert.Equal(0, paid);
        // The purpose survives an early close, so the second video below still starts as a hint
        // video; only the failed display clears it.
        Assert.Equal(MaxAdManager.RewardHint, g.Game.RewardStatus);
        Assert.Equal("TopLayer", LayerManager.Instance!.LayerNanme);

        ads.MakeRewardedReady();
        max.ShowRewardedAd();
        ads.FailRewardedDisplay();
        Assert.Equal(0, g.Game.RewardStatus);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_video_that_is_not_ready_is_not_shown()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        g.Game.RewardStatus = MaxAdManager.RewardAnswer;
        MaxAdManager.Instance!.ShowRewardedAd();
        Assert.Equal(0, ads.Count("ShowRewardedAd"));
        Assert.Equal(MaxAdManager.RewardAnswer, g.Game.RewardStatus);
    }

    [Fact]
    public void A_banner_that_loads_while_unwanted_stays_hidden_until_the_next_show()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        var max = MaxAdManager.Instance!;
        max.HideBanner();
        // The banner finishes loading after it was hidden, so the load event must respect the
        // earlier wish and not show it.
        ads.LoadBanner();
        Assert.False(ads.BannerVisible);
        Assert.True(g.Log.Count("### Max === ShowBanner Return") > 0);
        g.Game.ShowBanner();
        Assert.True(ads.BannerVisible);
    }

    [Fact]
    public void Coming_back_while_the_banner_is_unwanted_hides_it_again_half_a_second_later()
    {
        using var g = AdFixture.Start();
        var ads = AdFixture.Ads(g);
        MaxAdManager.Instance!.HideBanner();
        // The hides so far are counted first, because the explicit call above is among them. After
        // the return nothing may happen at 0.4 s, and exactly one more hide must have come by 0.6
        // s.
        int hides = ads.Count("HideBanner");
        g.Rt.SetPaused(true);
        g.Rt.SetPaused(false);
        g.Seconds(0.4);
        Assert.Equal(hides, ads.Count("HideBanner"));
        g.Seconds(0.2);
        Assert.Equal(hides + 1, ads.Count("HideBanner"));
    }
}
