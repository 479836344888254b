using Engine.Core;
using Game.Content;
using Game.Core;
using Game.UI;

namespace Game.Ads;

/// <summary>
/// The game state's part of the ad flow: the network draw, the rectangles and the banner the screens put up
/// and take down, and the trap and interstitial counting points over the state's counters. The start-up builds
/// it and hands it to <see cref="GameManager"/>, whose ad operations forward here.
/// </summary>
public sealed class GameAds : IGameAds
{
    private readonly GameManager _state;
    private readonly GameRuntime _rt;
    private readonly LayerManager? _layers;
    private readonly MaxAdManager? _max;
    private readonly RectangleManager? _rectangles;
    private readonly TrapRectangleManager? _trapRectangles;
    private readonly AdgRectangleManager? _adg;

    // The screen that put a rectangle up; leaving it takes the rectangle down (TakeDownScreenAds).
    private string? _rectangleScreen;
    private string? _trapRectangleScreen;

    public GameAds(GameManager state, GameRuntime rt, LayerManager? layers, MaxAdManager? max,
        RectangleManager? rectangles, TrapRectangleManager? trapRectangles, AdgRectangleManager? adg)
    {
        _state = state;
        _rt = rt;
        _layers = layers;
        _max = max;
        _rectangles = rectangles;
        _trapRectangles = trapRectangles;
        _adg = adg;
    }

    /// <summary>The draw's random source; a test puts a seeded one into the runtime's services, also after the start.</summary>
    private Random AdRandom => _rt.GetOrAddService(() => new Random());

    /// <summary>The rectangle networks the tuning record gives a share, set up once the content is in.</summary>
    public void SetUpRectangles(Status status)
    {
        if (status.AdmobRatio1 > 0 || status.TrapAdmobRatio1 > 0)
        {
            _rectangles?.Setup();
            _trapRectangles?.Setup();
        }
        if (status.AdgRatio > 0 || status.TrapAdgRatio > 0) _adg?.SetupADG();
    }

    public int checkRectangleAdPercent(bool trapFlag)
    {
        _rt.Log.Info("### Check Rectangle Ad Percent ###");
        int b = AdRandom.Next(1, 101);
        var status = RemoteDataManager.GetStatus();
        int result = status == null ? 0 : RectangleDraw.Pick(b, RectangleDraw.WeightsOf(status, trapFlag));
        ExUtils.DebugLog("### Show AD Num : " + result.ToString(CultureInfo.InvariantCulture));
        _rt.Log.Info("### Show AD Num : " + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    public void ShowBanner()
    {
        if (_max == null) return;
        _max.ShownBanner = true;
        _max.ShowBanner();
    }

    public void ShowRectangle()
    {
        _rectangleScreen = _layers?.LayerNanme;
        int r = checkRectangleAdPercent(false);
        _state.CurrentRectangle = r;
        if (r == 0) _rectangles?.ShowRectangle();
        else if (r > 4) _adg?.ShowADGRectangle(0);
    }

    public void HideRectangle()
    {
        _rectangleScreen = null;
        _rectangles?.HideRectangle();
        _adg?.HideADGRectangle();
    }

    public void ShowTrapRectangle()
    {
        HideRectangle();
        _trapRectangleScreen = _layers?.LayerNanme;
        int r = checkRectangleAdPercent(true);
        _state.CurrentTrapRectangle = r;
        if (r == 0) _trapRectangles?.ShowRectangle();
        else if (r > 4) _adg?.ShowADGRectangle(1);
    }

    public void HideTrapRectangle()
    {
        _trapRectangleScreen = null;
        _trapRectangles?.HideRectangle();
        _adg?.HideADGRectangle();
    }

    /// <summary>The frames around ads show only while a rectangle of the drawn network is on screen.</summary>
    public bool IsRectangleUp(bool trap)
    {
        int r = trap ? _state.CurrentTrapRectangle : _state.CurrentRectangle;
        if (r == 0) return trap ? _trapRectangles?.IsShowing == true : _rectangles?.IsShowing == true;
        return r > 4 && _adg?.ShowingTrap == trap;
    }

    public bool CountTrap(Component host, out bool scheduled)
    {
        scheduled = false;
        var status = RemoteDataManager.GetStatus();
        _state.TrapCount++;
        if (status == null || _state.TrapCount < status.TrapCount) return false;
        _state.TrapCount = 0;
        scheduled = ScheduleTrap(host, status);
        return true;
    }

    public bool CountQATrap(Component host, int questNum, out bool scheduled)
    {
        scheduled = false;
        var status = RemoteDataManager.GetStatus();
        _state.QATrapCount++;
        if (status == null || _state.QATrapCount < status.QaTrapCount) return false;
        _state.QATrapCount = 0;
        if (questNum != 6) scheduled = ScheduleTrap(host, status);
        return true;
    }

    public bool CountInterstitial(bool resetCounter)
    {
        _state.InterstitialCount++;
        long threshold = RemoteDataManager.GetStatus()?.InterstitialCount ?? long.MaxValue;
        if (_state.InterstitialCount < threshold) return false;
        if (resetCounter) _state.InterstitialCount = 0;
        return true;
    }

    private static bool ScheduleTrap(Component host, Status status)
    {
        if (status.TrapOn != 1) return false;
        host.Invoke("ShowTrap", status.TrapTime);
        return true;
    }

    /// <summary>
    /// However <paramref name="leaving"/> is left (its buttons, the header, the back key), the rectangles it put
    /// up go with it. The miss screen's rectangle stays for the retry screen, which shows one in the same place.
    /// </summary>
    public void TakeDownScreenAds(string? leaving, string entering)
    {
        if (leaving == null) return;
        if (_trapRectangleScreen == leaving)
        {
            _trapRectangleScreen = null;
            HideTrapRectangle();
        }
        if (_rectangleScreen == leaving && !(leaving == "MissLayer" && entering == "RetryLayer"))
        {
            _rectangleScreen = null;
            HideRectangle();
        }
        else if (_rectangleScreen == leaving)
        {
            _rectangleScreen = entering;
        }
    }
}
