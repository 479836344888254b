/*
 * Runs banner, interstitial and rewarded ads as nodes on a shared SdkCanvas and reports their
 * progress through events. Loads go through Load, which waits and then checks the network;
 * full-screen units keep their state in a dictionary per kind, while the banner uses two flags.
 * Showing a full-screen ad goes from CanShow, which uses up the load, to Cover, which sets
 * _current, and ends in Close, which clears it. So only one ad covers the window at a time, and a
 * unit has to be loaded again before its next show.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.Time;
using Engine.UI;
using Sdk.Overlay;

namespace Sdk.Ads;

/// <summary>
/// The desktop stand-in for the mediation SDK, drawn in the window. Loads take <see cref="DesktopAdOptions.LoadDelay"/>
/// of game time and fail with <see cref="AdErrorCodes.NoNetwork"/> while the network is unreachable. The banner
/// sits at the bottom centre; an interstitial covers the window until its close button is tapped; a rewarded
/// video counts down, offers a skip that pays nothing, and pays when closed after the countdown.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    /// <summary>
    /// Stands in for an empty sprite's size. Its width is also the width of the banner strip
    /// whatever the sprite measures.
    /// </summary>
    private static readonly Vector2 FallbackBannerSize = new(750, 100);

    private readonly GameRuntime _runtime;
    private readonly DesktopAdOptions _options;
    /// <summary>
    /// A unit that is absent counts as None; read through StateOf.
    /// </summary>
    private readonly Dictionary<string, AdState> _interstitials = new();
    private readonly Dictionary<string, AdState> _rewarded = new();
    private SdkCanvas? _canvas;
    private bool _hasSdkKey;
    private bool _initializing;
    private string? _bannerUnit;
    private bool _bannerLoaded;
    private bool _bannerShown;
    private Node? _banner;
    private Image? _bannerBackground;
    /// <summary>
    /// The ad now covering the window. Cover sets it and Close clears it; CanShow refuses any other
    /// while it is set.
    /// </summary>
    private CoverAd? _current;

    public DesktopAdMediation(GameRuntime runtime, DesktopAdOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopAdOptions();
    }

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
    // A tap on the desktop video opens nothing, so this is never raised.
    public event Action<string>? RewardedAdClicked { add { } remove { } }
    public event Action<string, int>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public bool IsInitialized { get; private set; }

    /// <summary>The banner node while it is drawn; null while hidden, unloaded or never made.</summary>
    public Node? VisibleBanner => _banner is { ActiveSelf: true } ? _banner : null;

    /// <summary>The interstitial or video covering the window, or null.</summary>
    public Node? FullScreenAd => _current?.Node;

    /// <summary>
    /// Made on first use, so the pause handler is attached just once, together with the canvas.
    /// </summary>
    private SdkCanvas Canvas
    {
        get
        {
            if (_canvas != null) return _canvas;
            _canvas = SdkCanvas.Of(_runtime);
            _canvas.Keeper.Paused += OnPaused;
            return _canvas;
        }
    }

    /// <summary>
    /// A null or empty key counts as missing, which Initialize answers with a warning while it
    /// still goes on.
    /// </summary>
    public void SetSdkKey(string sdkKey) => _hasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void Initialize()
    {
        if (IsInitialized || _initializing) return;
        // Stays set, so repeated calls during the delay do not schedule a second SdkInitialized.
        _initializing = true;
        if (!_hasSdkKey) _runtime.Log.Warning("ad mediation: initialising without an SDK key");
        Canvas.After(_options.InitializeDelay, () =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    /// <summary>
    /// There is one banner for the whole object. A second request is refused even for the same
    /// unit, and the node stays hidden until it is both loaded and asked for.
    /// </summary>
    public void CreateBanner(string unitId)
    {
        if (_banner != null)
        {
            _runtime.Log.Warning($"ad mediation: banner {unitId} asked for while {_bannerUnit} exists; keeping the first");
            return;
        }
        _bannerUnit = unitId;
        var sprite = _runtime.Assets.LoadSprite("ads/banner");
        var size = sprite.IsEmpty ? FallbackBannerSize : new Vector2(sprite.Width, sprite.Height);

        _banner = new Node("SdkBanner");
        _banner.Rect.AnchorMin = _banner.Rect.AnchorMax = _banner.Rect.Pivot = new Vector2(0.5f, 0);
        // The height follows the sprite but the width does not: a 640 by 120 sprite gives a strip
        // of 750 by 120 with a creative of 640 by 120.
        _banner.Rect.SizeDelta = new Vector2(FallbackBannerSize.X, size.Y);
        Canvas.Banner.AddChild(_banner);
        _bannerBackground = _banner.AddComponent<Image>();
        _bannerBackground.Color = Color.Clear;
        Canvas.Creative(_banner, "Creative", "ads/banner", size, "バナー");
        _banner.SetActive(false);

        Load(() =>
        {
            // The flag and the node are brought up to date before the event, so a handler finds
            // the banner in its new state.
            _bannerLoaded = true;
            RefreshBanner();
            BannerLoaded?.Invoke(unitId);
        }, code => BannerLoadFailed?.Invoke(unitId, code));
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        if (_bannerBackground != null && unitId == _bannerUnit) _bannerBackground.Color = color;
    }

    public void ShowBanner(string unitId)
    {
        if (unitId != _bannerUnit) return;
        // The wish is kept even before the load ends; the banner then appears when loading
        // succeeds. Before CreateBanner no unit matches and the call is ignored.
        _bannerShown = true;
        RefreshBanner();
    }

    public void HideBanner(string unitId)
    {
        if (unitId != _bannerUnit) return;
        _bannerShown = false;
        RefreshBanner();
    }

    /// <summary>
    /// The lambdas read the events when the load ends, so handlers added after this call are still
    /// reached.
    /// </summary>
    public void LoadInterstitial(string unitId) =>
        LoadFullScreen(_interstitials, unitId, u => InterstitialLoaded?.Invoke(u), (u, c) => InterstitialLoadFailed?.Invoke(u, c));

    public bool IsInterstitialReady(string unitId) => StateOf(_interstitials, unitId) == AdState.Ready;

    public void ShowInterstitial(string unitId)
    {
        // A successful check has already used up the load, so nothing may turn back between here
        // and Cover.
        if (!CanShow(_interstitials, unitId, out int error))
        {
            Canvas.After(0, () => InterstitialDisplayFailed?.Invoke(unitId, error));
            return;
        }
        var ad = Cover(unitId, rewarded: false, "SdkInterstitial", "ads/interstitial", "インタースティシャル");
        Canvas.AddCloseButton(ad.Node, CloseButtonPosition, () => Close(ad));
        Canvas.After(0, () => InterstitialDisplayed?.Invoke(unitId));
    }

    public void LoadRewardedAd(string unitId) =>
        LoadFullScreen(_rewarded, unitId, u => RewardedAdLoaded?.Invoke(u), (u, c) => RewardedAdLoadFailed?.Invoke(u, c));

    public bool IsRewardedAdReady(string unitId) => StateOf(_rewarded, unitId) == AdState.Ready;

    /// <summary>
    /// Skip and close both end in Close; what decides the payout is whether Countdown has marked
    /// the ad as watched by then.
    /// </summary>
    public void ShowRewardedAd(string unitId)
    {
        if (!CanShow(_rewarded, unitId, out int error))
        {
            Canvas.After(0, () => RewardedAdDisplayFailed?.Invoke(unitId, error));
            return;
        }
        var ad = Cover(unitId, rewarded: true, "SdkRewardedVideo", "ads/rewarded", "動画");
        var chip = new Node("CountdownChip");
        chip.Rect.AnchoredPosition = new Vector2(0, CloseButtonPosition.Y);
        chip.Rect.SizeDelta = new Vector2(340, 64);
        ad.Node.AddChild(chip);
        var chipImage = chip.AddComponent<Image>();
        chipImage.Sprite = Canvas.Skin.Button(SdkSkin.Ink.WithAlpha(0.85f), SdkSkin.Ink);
        chipImage.Type = ImageType.Sliced;
        chipImage.RaycastTarget = false;
        var countdown = SdkCanvas.AddLabel(chip, "Countdown", "", 30, SdkSkin.Cream);
        countdown.Node.Rect.AnchoredPosition = new Vector2(0, 3);
        // Bottom right, clear of the creative's "広告" mark at the top left, where a video's skip usually sits.
        var skip = Canvas.AddButton(ad.Node, "btn_skip", "スキップ", new Vector2(750 / 2f - 140, -1334 / 2f + 84), new Vector2(220, 92), primary: false, () => Close(ad));
        var close = Canvas.AddCloseButton(ad.Node, CloseButtonPosition, () => Close(ad));
        close.SetActive(false);
        // The end is a fixed point in game time, taken at the show. The routine belongs to the
        // keeper, not to the ad's node, so it has to watch ad.Closed to end after a skip.
        _runtime.Scheduler.StartRoutine(Canvas.Keeper, Countdown(ad, countdown, skip, close, _runtime.Clock.Time + _options.RewardedSeconds));
        Canvas.After(0, () => RewardedAdDisplayed?.Invoke(unitId));
    }

    public void ShowMediationDebugger()
    {
        var log = _runtime.Log;
        log.Info($"ad mediation debugger: initialised {IsInitialized}, SDK key {(_hasSdkKey ? "set" : "missing")}");
        log.Info($"ad mediation debugger: banner {_bannerUnit ?? "none"}, loaded {_bannerLoaded}, shown {_bannerShown}");
        foreach (var (unit, state) in _interstitials) log.Info($"ad mediation debugger: interstitial {unit} {state}");
        foreach (var (unit, state) in _rewarded) log.Info($"ad mediation debugger: rewarded {unit} {state}");
    }

    /// <summary>
    /// Measured from the centre of a 750 by 1334 layout: 375 - 68 = 307 and 667 - 68 = 599, near
    /// the top right corner.
    /// </summary>
    private static Vector2 CloseButtonPosition => new(750 / 2f - 68, 1334 / 2f - 68);

    private void Load(Action loaded, Action<int> failed) =>
        Canvas.After(_options.LoadDelay, () =>
        {
            // The network is asked at the end of the delay, so a connection lost or regained
            // meanwhile decides the result.
            if (_runtime.Reachability()) loaded(); else failed(AdErrorCodes.NoNetwork);
        });

    private void LoadFullScreen(Dictionary<string, AdState> states, string unitId, Action<string> loaded, Action<string, int> failed)
    {
        // Asking again while one is on its way or waiting changes nothing, as with the SDK.
        if (StateOf(states, unitId) != AdState.None) return;
        states[unitId] = AdState.Loading;
        Load(() =>
        {
            // The state changes before the callback, so a handler that asks whether the ad is
            // ready gets true.
            states[unitId] = AdState.Ready;
            loaded(unitId);
        }, code =>
        {
            // Back to None before the callback, so a handler may ask for a new load at once; while
            // Loading, that request would be ignored.
            states[unitId] = AdState.None;
            failed(unitId, code);
        });
    }

    /// <summary>
    /// Not a plain query: when it returns true it has also used up the ad. Call it once per show.
    /// </summary>
    private bool CanShow(Dictionary<string, AdState> states, string unitId, out int error)
    {
        // An ad already up is reported first, even if the requested unit is not loaded either.
        // Zero means no error.
        error = _current != null ? AdErrorCodes.FullScreenAdAlreadyShowing
            : StateOf(states, unitId) != AdState.Ready ? AdErrorCodes.AdNotReady
            : 0;
        if (error != 0) return false;
        // The shown ad is used up; the next one needs a load of its own.
        states[unitId] = AdState.None;
        return true;
    }

    /// <summary>
    /// Builds the covering node and makes it current without checking for another, so callers pass
    /// CanShow first.
    /// </summary>
    private CoverAd Cover(string unitId, bool rewarded, string name, string spritePath, string label)
    {
        var node = SdkCanvas.AddBlocker(Canvas.FullScreen, name, Color.Black);
        var creative = Canvas.Creative(node, "Creative", spritePath, Vector2.Zero, label);
        creative.Rect.Stretch();
        // Taps pass through the picture and are left to the blocker beneath it.
        creative.GetComponent<Image>()!.RaycastTarget = false;
        Canvas.BringToFront();
        _current = new CoverAd(unitId, rewarded, node);
        return _current;
    }

    /// <summary>
    /// Updates the label once a frame until the end time, then swaps skip for close. If the time is
    /// already up at the first check, the ad counts as watched at once.
    /// </summary>
    private IEnumerator Countdown(CoverAd ad, Text label, Node skip, Node close, double end)
    {
        while (true)
        {
            double left = end - _runtime.Clock.Time;
            if (left <= Clock.Tolerance) break;
            // Rounds up, so 2.4 seconds left reads 3. Taking the tolerance off first keeps a hair
            // over 3 from reading 4.
            label.Value = $"報酬まであと {Math.Ceiling(left - Clock.Tolerance):0} 秒";
            yield return null;
            // Checked right after resuming, before the label and buttons of a destroyed ad are
            // touched or the ad is marked as watched.
            if (ad.Closed) yield break;
        }
        ad.Watched = true;
        label.Value = "報酬を獲得しました";
        skip.SetActive(false);
        close.SetActive(true);
    }

    /// <summary>
    /// The Closed flag makes a second call do nothing, so an ad pays and reports hidden at most
    /// once.
    /// </summary>
    private void Close(CoverAd ad)
    {
        if (ad.Closed) return;
        ad.Closed = true;
        _runtime.Tree.Destroy(ad.Node);
        // Cleared before the events, so a handler of the hidden event can show another loaded ad
        // straight away.
        if (_current == ad) _current = null;
        if (!ad.Rewarded)
        {
            InterstitialHidden?.Invoke(ad.UnitId);
            return;
        }
        // The reward is raised before hidden, so listeners know the result when the ad goes away.
        // A skipped video raises hidden alone.
        if (ad.Watched) RewardedAdReceivedReward?.Invoke(ad.UnitId, _options.Reward);
        RewardedAdHidden?.Invoke(ad.UnitId);
    }

    /// <summary>
    /// Visible only when loaded and asked for, in whichever order the two came.
    /// </summary>
    private void RefreshBanner()
    {
        if (_banner == null) return;
        _banner.SetActive(_bannerLoaded && _bannerShown);
        if (_banner.ActiveSelf) Canvas.BringToFront();
    }

    private void OnPaused(bool paused)
    {
        if (paused || !_options.BannerReappearsOnResume || !_bannerLoaded) return;
        // With the option on, resuming brings a loaded banner back even after HideBanner.
        _bannerShown = true;
        RefreshBanner();
    }

    private static AdState StateOf(Dictionary<string, AdState> states, string unitId) =>
        states.TryGetValue(unitId, out var s) ? s : AdState.None;

    /// <summary>
    /// A unit goes from None to Loading to Ready. A failed load or a show takes it back to None.
    /// </summary>
    private enum AdState { None, Loading, Ready }

    /// <summary>
    /// One showing of an ad. The buttons and the countdown share this object, and Watched and
    /// Closed are how they learn of each other.
    /// </summary>
    private sealed class CoverAd(string unitId, bool rewarded, Node node)
    {
        public string UnitId { get; } = unitId;
        public bool Rewarded { get; } = rewarded;
        public Node Node { get; } = node;
        public bool Watched { get; set; }
        public bool Closed { get; set; }
    }
}
