namespace Game.Core;

/// <summary>
/// The game state's part of the ad flow, done on the ads floor: the network draw, the rectangles and the banner
/// the screens put up, and the trap and interstitial counting points over the state's counters.
/// </summary>
public interface IGameAds
{
    /// <summary>The weighted network draw: 0 first network, 1 to 4 none, 5 second network.</summary>
    int checkRectangleAdPercent(bool trapFlag);

    void ShowBanner();

    void ShowRectangle();

    void HideRectangle();

    void ShowTrapRectangle();

    void HideTrapRectangle();

    bool IsRectangleUp(bool trap);

    bool CountTrap(Component host, out bool scheduled);

    bool CountQATrap(Component host, int questNum, out bool scheduled);

    bool CountInterstitial(bool resetCounter);

    void TakeDownScreenAds(string? leaving, string entering);
}
