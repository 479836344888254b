/*
 * Exercises DesktopAdMediation on a stepped runtime, where loads, countdowns and displays move on
 * only as a test runs frames. MediationEvents turns the callbacks into text lines whose order is
 * asserted, while drawn sprites, drawn texts and taps show what a player would see and reach. The
 * constructor sets a load delay of 1 s, an initialisation delay of 0.5 s and a 3 s video, and the
 * run lengths are chosen around these. xUnit builds a new instance for each test, so no ad or
 * event carries over.
 */
using Engine.Scene;
using Sdk.Ads;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

public sealed class DesktopAdMediationTests : IDisposable
{
    private const string Banner = "banner-unit";
    private const string Inter = "inter-unit";
    private const string Video = "video-unit";

    private readonly SdkRuntime _t = new();
    private readonly DesktopAdMediation _ads;
    private readonly MediationEvents _events;

    public DesktopAdMediationTests()
    {
        _ads = new DesktopAdMediation(_t.Runtime, new DesktopAdOptions { LoadDelay = 1f, InitializeDelay = 0.5f, RewardedSeconds = 3f });
        _events = new MediationEvents(_ads);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Fails with the button's name rather than with a null reference later in the test.
    /// </summary>
    private Node Button(Node cover, string name) => cover.Find(name) ?? throw new InvalidOperationException(name + " missing");

    [Fact]
    public void Initialises_after_its_delay_on_the_stepped_clock()
    {
        _ads.SetSdkKey("secret-sdk-key-0123456789");
        _ads.Initialize();
        // Stops just short of the 0.5 s delay; the next run passes it.
        _t.Run(0.45);
        Assert.Empty(_events.Lines);
        _t.Run(0.1);
        Assert.Equal(["SdkInitialized"], _events.Lines);
        Assert.True(_ads.IsInitialized);
        // Searches for the start of the key only, so a key cut short in the log would be caught as
        // well.
        Assert.DoesNotContain(_t.Log.Lines, l => l.Contains("secret-sdk-key", StringComparison.Ordinal));
    }

    [Fact]
    public void Interstitial_loads_after_its_delay_covers_the_game_and_closes_by_its_button()
    {
        var (_, gameClicks) = _t.GameCanvasWithButton();
        _ads.LoadInterstitial(Inter);
        _t.Frame();
        Assert.False(_ads.IsInterstitialReady(Inter));

        // The frame already stepped plus 0.9 s is still under the 1 s load delay; a further 0.1 s
        // goes past it.
        _t.Run(0.9);
        Assert.False(_ads.IsInterstitialReady(Inter));
        _t.Run(0.1);
        Assert.Equal(["InterstitialLoaded " + Inter], _events.Lines);
        Assert.True(_ads.IsInterstitialReady(Inter));

        _ads.ShowInterstitial(Inter);
        _t.Frame();
        var cover = _ads.FullScreenAd!;
        Assert.Contains("ads/interstitial", _t.DrawnSprites());
        Assert.Equal("InterstitialDisplayed " + Inter, _events.Lines[^1]);
        Assert.False(_ads.IsInterstitialReady(Inter), "a shown ad is used up");

        // A tap anywhere else lands on the cover, not on the game underneath.
        _t.Tap(cover);
        Assert.Empty(gameClicks);
        Assert.NotNull(_ads.FullScreenAd);

        _t.Tap(Button(cover, "btn_close"));
        Assert.Equal("InterstitialHidden " + Inter, _events.Lines[^1]);
        Assert.Null(_ads.FullScreenAd);
        Assert.DoesNotContain("ads/interstitial", _t.DrawnSprites());

        // The same button answers once the cover is gone, which shows that the empty click list
        // above was due to the cover and not to a dead button.
        _t.Tap(_t.Runtime.Tree.FindByName("btn_game")!);
        Assert.Equal(["btn_game"], gameClicks);
    }

    [Fact]
    public void Rewarded_video_closed_early_pays_nothing()
    {
        LoadVideo();
        _ads.ShowRewardedAd(Video);
        _t.Frame();
        var cover = _ads.FullScreenAd!;
        Assert.False(Button(cover, "btn_close").ActiveSelf, "no close button before the countdown ends");
        Assert.Contains("報酬まであと 3 秒", _t.DrawnTexts());

        // Skips with about 2 s of the countdown left.
        _t.Run(1.0);
        _t.Tap(Button(cover, "btn_skip"));

        Assert.Equal(["RewardedAdLoaded " + Video, "RewardedAdDisplayed " + Video, "RewardedAdHidden " + Video], _events.Lines);
        Assert.Null(_ads.FullScreenAd);
        // Runs well past the 3 s mark, so a reward still pending after the skip would show up.
        _t.Run(5);
        Assert.DoesNotContain(_events.Lines, l => l.StartsWith("RewardedAdReceivedReward", StringComparison.Ordinal));
    }

    [Fact]
    public void Rewarded_video_watched_to_the_end_pays_once_then_hides()
    {
        LoadVideo();
        _ads.ShowRewardedAd(Video);
        _t.Frame();
        var cover = _ads.FullScreenAd!;
        _t.Run(2.9);
        // The remaining time is rounded up: with about 0.1 s left the text still says 1, as it
        // said 3 just after the start.
        Assert.Contains("報酬まであと 1 秒", _t.DrawnTexts());
        Assert.False(Button(cover, "btn_close").ActiveSelf);
        _t.Run(0.1);
        Assert.True(Button(cover, "btn_close").ActiveSelf);
        Assert.False(Button(cover, "btn_skip").ActiveSelf);

        // Looked up once and tapped twice, because the first tap takes the ad down; the second
        // must add neither a reward nor another hidden event.
        var close = Button(cover, "btn_close");
        _t.Tap(close);
        _t.Tap(close);

        Assert.Equal(
            ["RewardedAdLoaded " + Video, "RewardedAdDisplayed " + Video, "RewardedAdReceivedReward " + Video + " 1", "RewardedAdHidden " + Video],
            _events.Lines);
    }

    [Fact]
    public void Showing_what_is_not_ready_or_over_another_ad_fails_to_display()
    {
        // Nothing has been loaded, so the show is answered by a failure event and no cover
        // appears.
        _ads.ShowInterstitial(Inter);
        _t.Frame();
        Assert.Equal([$"InterstitialDisplayFailed {Inter} {AdErrorCodes.AdNotReady}"], _events.Lines);
        Assert.Null(_ads.FullScreenAd);

        LoadVideo();
        _ads.LoadInterstitial(Inter);
        // Lets the interstitial finish loading too, so the refusal below can only come from the
        // video already on screen.
        _t.Run(1);
        _ads.ShowRewardedAd(Video);
        _ads.ShowInterstitial(Inter);
        _t.Frame();
        Assert.Contains($"InterstitialDisplayFailed {Inter} {AdErrorCodes.FullScreenAdAlreadyShowing}", _events.Lines);
        Assert.True(_ads.IsInterstitialReady(Inter), "a refused show keeps the ad");
    }

    [Fact]
    public void Loads_fail_while_offline_and_succeed_once_back()
    {
        _t.Online = false;
        _ads.LoadInterstitial(Inter);
        _ads.CreateBanner(Banner);
        _t.Run(1);
        Assert.Equal([$"InterstitialLoadFailed {Inter} {AdErrorCodes.NoNetwork}", $"BannerLoadFailed {Banner} {AdErrorCodes.NoNetwork}"], _events.Lines);

        _t.Online = true;
        // The ad is requested again after the return; the readiness checked below comes from this
        // second load.
        _ads.LoadInterstitial(Inter);
        _t.Run(1);
        Assert.True(_ads.IsInterstitialReady(Inter));
    }

    [Fact]
    public void Banner_draws_at_the_bottom_only_while_loaded_and_shown()
    {
        _ads.CreateBanner(Banner);
        _ads.SetBannerBackgroundColor(Banner, Engine.Rendering.Color.Black);
        // Showing before the load has finished draws nothing yet, but the request is remembered
        // and the banner appears when it loads.
        _ads.ShowBanner(Banner);
        _t.Frame();
        Assert.DoesNotContain("ads/banner", _t.DrawnSprites());

        _t.Run(1);
        Assert.Equal(["BannerLoaded " + Banner], _events.Lines);
        Assert.Contains("ads/banner", _t.DrawnSprites());
        var banner = _ads.VisibleBanner!;
        // Centre minus half the height gives the lower edge, as y points up.
        var bottom = banner.Rect.WorldCenter.Y - banner.Rect.Size.Y / 2;
        Assert.Equal(-667, bottom, 0.01);
        Assert.Equal(0, banner.Rect.WorldCenter.X, 0.01);

        _ads.HideBanner(Banner);
        // No frame is stepped in between: hiding and showing act at once, and the loaded banner is
        // reused without a second load.
        Assert.DoesNotContain("ads/banner", _t.DrawnSprites());
        _ads.ShowBanner(Banner);
        Assert.Contains("ads/banner", _t.DrawnSprites());
    }

    [Fact]
    public void A_banner_that_loads_while_hidden_stays_hidden_until_shown()
    {
        _ads.CreateBanner(Banner);
        _t.Run(1);
        // The load is complete by now, but loading alone does not show a banner.
        Assert.Null(_ads.VisibleBanner);
        _ads.ShowBanner(Banner);
        Assert.NotNull(_ads.VisibleBanner);
    }

    [Fact]
    public void A_hidden_banner_comes_back_by_itself_on_resume()
    {
        _ads.CreateBanner(Banner);
        _ads.ShowBanner(Banner);
        _t.Run(1);
        _ads.HideBanner(Banner);

        // Pausing leaves the banner hidden; the resume brings it back without a ShowBanner call,
        // so a caller who wants it to stay away has to hide it again afterwards.
        _t.Runtime.SetPaused(true);
        Assert.Null(_ads.VisibleBanner);
        _t.Runtime.SetPaused(false);
        Assert.NotNull(_ads.VisibleBanner);
    }

    [Fact]
    public void The_ad_canvas_stays_above_roots_the_game_adds_later()
    {
        _ads.CreateBanner(Banner);
        _ads.ShowBanner(Banner);
        _t.Run(1);
        // This root is added after the ad canvas, and the following frame gives the ad canvas its
        // chance to move back to the end.
        var (_, gameClicks) = _t.GameCanvasWithButton();
        _t.Frame();

        // The last root is drawn last and so lies on top, which is why the tap on the banner does
        // not reach the game's button.
        Assert.Equal(Overlay.SdkCanvas.RootName, _t.Runtime.Tree.Roots[^1].Name);
        Assert.Equal("ads/banner", _t.DrawnSprites()[^1]);
        _t.Tap(_ads.VisibleBanner!);
        Assert.Empty(gameClicks);
    }

    [Fact]
    public void Without_packaged_pictures_the_creatives_are_labelled_panels()
    {
        // Needs a runtime of its own, since the shared one has the packaged pictures.
        using var bare = new SdkRuntime(packagedAssets: false);
        var ads = new DesktopAdMediation(bare.Runtime, new DesktopAdOptions { LoadDelay = 0.1f });
        ads.LoadInterstitial(Inter);
        bare.Run(0.2);
        ads.ShowInterstitial(Inter);
        bare.Frame();
        // Only the chrome's own drawn pictures: nothing stands in for a missing packaged one.
        Assert.All(bare.DrawnSprites(), name => Assert.StartsWith("sdk/", name));
        Assert.Contains(bare.DrawnTexts(), t => t.StartsWith("広告", StringComparison.Ordinal));
        bare.Tap(ads.FullScreenAd!.Find("btn_close")!);
        Assert.Null(ads.FullScreenAd);
    }

    private void LoadVideo()
    {
        // Leaves a RewardedAdLoaded line in the events, which is why the expected lists of the
        // callers begin with it.
        _ads.LoadRewardedAd(Video);
        _t.Run(1);
        Assert.True(_ads.IsRewardedAdReady(Video));
    }
}
