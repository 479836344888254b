/*
 * Ad traffic runs here as a loop of load, show and reload, driven by the mediation SDK's events.
 * OnCreated reads the keys and unit ids, OnStarted starts the SDK, and only its initialized event
 * subscribes the per-format handlers and requests the first ads. Callers then use the Show
 * methods, which just log when no full-screen ad is ready; closing, failure and reward come back
 * as events that request the next ad. A rewarded video carries no purpose itself, so
 * GameManager.RewardStatus, and HintRewardCallback for a hint, must be set before its reward event
 * arrives.
 */
using Game.Core;
using Game.Services;
using Game.UI;
using Sdk;
using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The game's one door to ad mediation: keeps a bottom banner, an interstitial and a rewarded video loaded,
/// pauses the music around full-screen ads, and turns a paid-out video into its purpose
/// (<see cref="GameManager.RewardStatus"/>: the answer skip or the pending hint).
/// </summary>
public sealed class MaxAdManager : SingletonService<MaxAdManager>
{
    /// <summary>Purpose codes kept in <see cref="GameManager.RewardStatus"/> while a video is pending.</summary>
    public const int RewardAnswer = 4;
    public const int RewardHint = 5;

    /// <summary>
    /// Pause, Stop and Play all use this one key, so they act on the same track.
    /// </summary>
    private const string Music = "bgk_music";

    public string BannerAdUnitId = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string AOSBannerAdUnitId = "";
    public string AOSInterstitialAdUnitId = "";
    public string AOSRewardedAdUnitId = "";

    /// <summary>The banner is wanted; while false it stays hidden, also when it finishes loading.</summary>
    public bool ShownBanner;

    /// <summary>
    /// Runs only when a reward arrives while RewardStatus is RewardHint. It stays assigned after
    /// the call, so a later hint video runs it again unless it is replaced.
    /// </summary>
    public Action? HintRewardCallback;

    private string _sdkKey = "";
    /// <summary>
    /// Null until the Ads property is first read, which tells OnDestroyed whether there can be any
    /// subscriptions to undo.
    /// </summary>
    private IAdMediation? _ads;
    private GameManager? _game;
    private SoundManager? _sound;
    private LayerManager? _layers;
    private AdgRectangleManager? _secondRectangle;

    private IAdMediation Ads => _ads ??= SdkServices.Of(Rt).Ads;

    protected override void OnCreated()
    {
        base.OnCreated();
        _game = GameManager.Instance;
        _sound = SoundManager.Instance;
        _layers = LayerManager.Instance;
        _secondRectangle = AdgRectangleManager.Instance;
        var settings = AdvertisementData.Load(Rt);
        _sdkKey = settings.MAX_SDK_KEY;
        BannerAdUnitId = settings.IOS.MAX_BANNER;
        InterstitialAdUnitId = settings.IOS.MAX_INTERSTIAL;
        RewardedAdUnitId = settings.IOS.MAX_REWARD;
        AOSBannerAdUnitId = settings.ANDROID.MAX_BANNER;
        AOSInterstitialAdUnitId = settings.ANDROID.MAX_INTERSTIAL;
        AOSRewardedAdUnitId = settings.ANDROID.MAX_REWARD;
    }

    protected override void OnStarted()
    {
        // Subscribed before Initialize, so the event cannot be missed even if it is raised during
        // that call.
        Ads.SdkInitialized += OnSdkInitialized;
        Ads.SetSdkKey(_sdkKey);
        Ads.Initialize();
        ShownBanner = true;
    }

    protected override void OnDestroyed()
    {
        // Tests the field, not the Ads property, so teardown does not look the service up just to
        // unsubscribe. Removing a handler that was never added does nothing, so this also works if
        // the SDK never finished initializing.
        if (_ads == null) return;
        _ads.SdkInitialized -= OnSdkInitialized;
        _ads.BannerLoaded -= OnBannerLoaded;
        _ads.BannerLoadFailed -= OnBannerLoadFailed;
        _ads.InterstitialLoaded -= OnInterstitialLoaded;
        _ads.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _ads.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        _ads.InterstitialHidden -= OnInterstitialHidden;
        _ads.RewardedAdLoaded -= OnRewardedAdLoaded;
        _ads.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
        _ads.RewardedAdDisplayFailed -= OnRewardedAdDisplayFailed;
        _ads.RewardedAdHidden -= OnRewardedAdHidden;
        _ads.RewardedAdReceivedReward -= OnRewardedAdReceivedReward;
    }

    private void OnSdkInitialized()
    {
        Rt.Log.Info("MAX === On Sdk Initialized Event");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private void InitializeBannerAds()
    {
        // Handlers go on before the banner is created, so its first load result is not lost.
        Ads.BannerLoaded += OnBannerLoaded;
        Ads.BannerLoadFailed += OnBannerLoadFailed;
        Ads.CreateBanner(AOSBannerAdUnitId);
        Ads.SetBannerBackgroundColor(AOSBannerAdUnitId, Color.Black);
    }

    private void OnBannerLoaded(string unit)
    {
        Rt.Log.Info("MAX === On Banner Loaded Event");
        ShowBanner();
    }

    private void OnBannerLoadFailed(string unit, int code) => Rt.Log.Info("MAX === On Banner Failed Event = " + Decimal(code));

    public void ShowBanner()
    {
        if (!ShownBanner)
        {
            Rt.Log.Info("### Max === ShowBanner Return");
            return;
        }
        Ads.ShowBanner(AOSBannerAdUnitId);
    }

    /// <summary>
    /// Clears the flag as well as hiding, so a banner that finishes loading later stays down.
    /// ShowBanner only reads the flag: to bring the banner back, set ShownBanner to true first.
    /// </summary>
    public void HideBanner()
    {
        ShownBanner = false;
        Ads.HideBanner(AOSBannerAdUnitId);
    }

    private void InitializeInterstitialAds()
    {
        Ads.InterstitialLoaded += OnInterstitialLoaded;
        Ads.InterstitialLoadFailed += OnInterstitialLoadFailed;
        Ads.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        Ads.InterstitialHidden += OnInterstitialHidden;
        LoadInterstitial();
    }

    public void LoadInterstitial() => Ads.LoadInterstitial(AOSInterstitialAdUnitId);

    private void OnInterstitialLoaded(string unit) => Rt.Log.Info("MAX === On Interstitial Loaded Event");

    private void OnInterstitialLoadFailed(string unit, int code)
    {
        Rt.Log.Info("MAX === On Interstitial Failed Event / adunitID = " + unit + " / errorcode = " + Decimal(code));
        // Each failure schedules one more attempt, so loading repeats at least 3 s apart, with no
        // limit, until one succeeds. The method is called by name, and nameof keeps that name
        // right through a rename.
        Invoke(nameof(LoadInterstitial), 3f);
    }

    private void OnInterstitialDisplayFailed(string unit, int code) => LoadInterstitial();

    private void OnInterstitialHidden(string unit)
    {
        PlayMusic();
        LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        // Readiness is checked before the music is paused: without an ad there would be no close
        // event to start the music again.
        if (!Ads.IsInterstitialReady(AOSInterstitialAdUnitId))
        {
            Rt.Log.Info("Ad not ready");
            return;
        }
        _sound?.Pause(Music);
        Ads.ShowInterstitial(AOSInterstitialAdUnitId);
    }

    /// <summary>
    /// Counts a screen towards the next interstitial and shows one when due; true when one was due. The answer
    /// and retry screens reset the counter; the header's list button does not, so every later tap asks again.
    /// </summary>
    public bool CountAndShowInterstitial(bool resetCounter)
    {
        var gm = _game;
        // With no GameManager nothing is counted and the result is false. True means due, not
        // shown: if the count comes due while no ad is loaded, ShowInterstitial only logs and the
        // caller still gets true.
        if (gm == null || !gm.CountInterstitial(resetCounter)) return false;
        ShowInterstitial();
        return true;
    }

    private void InitializeRewardedAds()
    {
        Ads.RewardedAdLoaded += OnRewardedAdLoaded;
        Ads.RewardedAdLoadFailed += OnRewardedAdLoadFailed;
        Ads.RewardedAdDisplayFailed += OnRewardedAdDisplayFailed;
        Ads.RewardedAdHidden += OnRewardedAdHidden;
        Ads.RewardedAdReceivedReward += OnRewardedAdReceivedReward;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Ads.LoadRewardedAd(AOSRewardedAdUnitId);

    public bool IsRewardedMovieReady() => Ads.IsRewardedAdReady(AOSRewardedAdUnitId);

    public void ShowRewardedAd()
    {
        if (!IsRewardedMovieReady())
        {
            Rt.Log.Info("Ad not ready");
            return;
        }
        _sound?.Pause(Music);
        Ads.ShowRewardedAd(AOSRewardedAdUnitId);
    }

    private void OnRewardedAdLoaded(string unit) => Rt.Log.Info("MAX === On Rewarded Ad Loaded Event");

    private void OnRewardedAdLoadFailed(string unit, int code)
    {
        Rt.Log.Info("MAX === On Rewarded Ad Failed Event / adunitID = " + unit + " / errorcode = " + Decimal(code));
        Invoke(nameof(LoadRewardedAd), 3f);
    }

    private void OnRewardedAdDisplayFailed(string unit, int code)
    {
        // Drops the purpose of the video that failed, so a later reward cannot be paid out for it.
        if (_game is { } gm) gm.RewardStatus = 0;
        LoadRewardedAd();
    }

    private void OnRewardedAdHidden(string unit)
    {
        PlayMusic();
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedReward(string unit, AdReward reward)
    {
        PlayMusic();
        var gm = _game;
        // Without a GameManager the value is null, no case matches, and only the music and the
        // reload are handled.
        switch (gm?.RewardStatus)
        {
            case RewardAnswer:
                Rt.Log.Info("### Skip LevelCompleted");
                // For status 4 the rectangles of both networks come down first, then the clear
                // screen is told it was reached by video, and only then is the layer changed. Keep
                // that order, since the screen must know before it is entered. If the layer does
                // not implement IAnswerVideoScreen, the change still happens without the notice.
                gm.HideRectangle();
                _secondRectangle?.HideADGRectangle();
                (_layers?.GetLayer("ClearLayer") as IAnswerVideoScreen)?.EnterByVideo();
                _layers?.ChangeLayer("ClearLayer", true);
                break;
            case RewardHint:
                HintRewardCallback?.Invoke();
                break;
        }
        // Makes the payout single-use: a second reward event would find 0 and grant nothing. It
        // runs after the callback, so a RewardStatus set inside the callback is wiped too.
        if (gm != null) gm.RewardStatus = 0;
        LoadRewardedAd();
    }

    protected override void OnPaused(bool paused)
    {
        if (paused)
        {
            Rt.Log.Info("### MaxAdManager applicationWillResignActive or onPause");
            return;
        }
        Rt.Log.Info("### MaxAdManager applicationDidBecomeActive or onResume");
        // Acts only on resume and only while the banner is unwanted, hiding it again half a second
        // later; a wanted banner is left alone.
        if (!ShownBanner) Invoke(nameof(HideBanner), 0.5f);
    }

    public void ShowMediationDebugger() => Ads.ShowMediationDebugger();

    /// <summary>
    /// Starts the music again after a full-screen ad. A paid-out video reports both its reward and its close, so
    /// any music still held (paused) is stopped first: one track plays, from its beginning.
    /// </summary>
    private void PlayMusic()
    {
        var sound = _sound;
        sound?.Stop(Music);
        sound?.Play(Music);
    }

    /// <summary>
    /// The invariant culture keeps logged error codes uniform: -1 prints with a plain hyphen
    /// whatever minus sign the device's culture uses.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
