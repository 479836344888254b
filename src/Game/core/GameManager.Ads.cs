using System.Globalization;
using Engine.Scene;
using Game.Ads;
using Game.Content;

namespace Game.Core;

// The game state's part of the ad flow: the network draw and the trap counting points.
public sealed partial class GameManager
{
    /// <summary>The draw's random source; a test puts a seeded one into the runtime's services first.</summary>
    private Random AdRandom => Rt.GetOrAddService(() => new Random());

    /// <summary>The weighted network draw: 0 first network, 1 to 4 none, 5 second network.</summary>
    public int checkRectangleAdPercent(bool trapFlag)
    {
        Rt.Log.Info("### Check Rectangle Ad Percent ###");
        int b = AdRandom.Next(1, 101);
        var status = RemoteDataManager.GetStatus();
        int result = status == null ? 0 : RectangleDraw.Pick(b, RectangleDraw.WeightsOf(status, trapFlag));
        UI.ExUtils.DebugLog("### Show AD Num : " + result.ToString(CultureInfo.InvariantCulture));
        Rt.Log.Info("### Show AD Num : " + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    // The screen that put a rectangle up; leaving it takes the rectangle down (TakeDownScreenAds).
    private string? _rectangleScreen;
    private string? _trapRectangleScreen;

    /// <summary>Draws a network for the normal placement and shows its rectangle.</summary>
    public void ShowRectangle()
    {
        _rectangleScreen = UI.LayerManager.Instance?.LayerNanme;
        int r = checkRectangleAdPercent(false);
        CurrentRectangle = r;
        if (r == 0) RectangleManager.Instance?.ShowRectangle();
        else if (r > 4) AdgRectangleManager.Instance?.ShowADGRectangle(0);
    }

    /// <summary>
    /// A result screen's counting point. True when a trap is due (the screen then shows no rectangle and no
    /// banner); <paramref name="scheduled"/> tells whether the host's "ShowTrap" was scheduled (traps on), in
    /// which case the host sets its own <c>_isTrap</c>.
    /// </summary>
    public bool CountTrap(Component host, out bool scheduled)
    {
        scheduled = false;
        var status = RemoteDataManager.GetStatus();
        TrapCount++;
        if (status == null || TrapCount < status.TrapCount) return false;
        TrapCount = 0;
        scheduled = ScheduleTrap(host, status);
        return true;
    }

    /// <summary>
    /// The questionnaire's counting point after an answer to question <paramref name="questNum"/> (from 1). False
    /// when no trap is due (the questionnaire shows its rectangle again). An answer to the sixth question resets
    /// the counter without a trap.
    /// </summary>
    public bool CountQATrap(Component host, int questNum, out bool scheduled)
    {
        scheduled = false;
        var status = RemoteDataManager.GetStatus();
        QATrapCount++;
        if (status == null || QATrapCount < status.QaTrapCount) return false;
        QATrapCount = 0;
        if (questNum != 6) scheduled = ScheduleTrap(host, status);
        return true;
    }

    /// <summary>The ad part of putting a trap up: hides the normal rectangles and shows the drawn network's trap rectangle.</summary>
    public void ShowTrapRectangle()
    {
        HideRectangle();
        _trapRectangleScreen = UI.LayerManager.Instance?.LayerNanme;
        int r = checkRectangleAdPercent(true);
        CurrentTrapRectangle = r;
        if (r == 0) TrapRectangleManager.Instance?.ShowRectangle();
        else if (r > 4) AdgRectangleManager.Instance?.ShowADGRectangle(1);
    }

    /// <summary>
    /// Whether a rectangle of the drawn network is on screen in the normal placement, or the trap placement when
    /// <paramref name="trap"/>; the frames around ads show only while one is.
    /// </summary>
    public bool IsRectangleUp(bool trap)
    {
        int r = trap ? CurrentTrapRectangle : CurrentRectangle;
        if (r == 0) return trap ? TrapRectangleManager.Instance?.IsShowing == true : RectangleManager.Instance?.IsShowing == true;
        return r > 4 && AdgRectangleManager.Instance?.ShowingTrap == trap;
    }

    /// <summary>Counts a screen towards the next interstitial; true (and the counter reset when asked) when one is due.</summary>
    internal bool CountInterstitial(bool resetCounter)
    {
        InterstitialCount++;
        long threshold = RemoteDataManager.GetStatus()?.InterstitialCount ?? long.MaxValue;
        if (InterstitialCount < threshold) return false;
        if (resetCounter) InterstitialCount = 0;
        return true;
    }

    private static bool ScheduleTrap(Component host, Status status)
    {
        if (status.TrapOn != 1) return false;
        host.Invoke("ShowTrap", status.TrapTime);
        return true;
    }

    /// <summary>
    /// The layer manager's call as <paramref name="leaving"/> is left, however it is left (its buttons, the
    /// header, the back key): the rectangles it put up go with it. The miss screen's rectangle stays for the
    /// retry screen, which shows one in the same place.
    /// </summary>
    internal void TakeDownScreenAds(string? leaving, string entering)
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
