using Engine.Scene;
using Game.Ads;

namespace Game.Core;

// The game state's part of the ad flow: the network draw and the trap counting points.
public sealed partial class GameManager
{
    /// <summary>The weighted network draw: 0 first network, 1 to 4 none, 5 second network.</summary>
    public int checkRectangleAdPercent(bool trapFlag) => 0;

    /// <summary>Draws a network for the normal placement and shows its rectangle.</summary>
    public void ShowRectangle() { }

    /// <summary>
    /// A result screen's counting point. True when a trap is due (the screen then shows no rectangle and no
    /// banner); <paramref name="scheduled"/> tells whether the host's "ShowTrap" was scheduled (traps on).
    /// </summary>
    public bool CountTrap(Component host, out bool scheduled)
    {
        scheduled = false;
        return false;
    }

    /// <summary>The questionnaire's counting point after an answer to question <paramref name="questNum"/> (from 1).</summary>
    public bool CountQATrap(Component host, int questNum, out bool scheduled)
    {
        scheduled = false;
        return false;
    }

    /// <summary>The ad part of putting a trap up: hides the normal rectangles and shows the drawn network's trap rectangle.</summary>
    public void ShowTrapRectangle() { }
}
