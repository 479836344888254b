/*
 * Opens and closes dialogs in overlapping order and checks that the shared dim and tap catcher
 * follow the dialogs still open, not the last one closed. The waits between steps let the dialogs'
 * movements and fades finish, except where a test cuts a closing short on purpose.
 */
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The shared dimmer and tap catcher stay up exactly while a dialog is on screen.</summary>
public class DimmerTests
{
    /// <summary>
    /// The tap catcher and the visible dim are separate objects, so both must be up. The alpha test
    /// rejects a dim that is active but faded out.
    /// </summary>
    private static bool Dimmed(GameHarness g)
    {
        var ui = UIManager.Instance!;
        return ui.OverFade!.Enabled && ui._dialogFade!.Node.ActiveInHierarchy && ui._dialogFade.Alpha > 0.5f;
    }

    /// <summary>
    /// Goes by position, as a closed dialog is expected at -1000 or lower.
    /// </summary>
    private static bool Shown(GameHarness g, string dialog) => g.Node(dialog).Rect.LocalPosition.Y > -1000;

    [Fact]
    public void Closing_a_dialog_opened_over_another_keeps_the_dim_and_the_tap_catcher_for_the_one_below()
    {
        using var g = FlowFixture.Started();
        UIManager.Instance!.ShowDialog("ConfigDialog");
        g.Seconds(1);
        UIManager.Instance.ShowDialog("HintDialog");
        g.Seconds(1);
        g.Tap("HintDialog/btn_close");
        g.Seconds(1.5);

        Assert.False(Shown(g, "HintDialog"));
        Assert.True(Shown(g, "ConfigDialog"));
        Assert.True(Dimmed(g));

        g.Tap("ConfigDialog/btn_close");
        g.Seconds(1.5);
        Assert.False(UIManager.Instance.OverFade!.Enabled);
        Assert.False(UIManager.Instance._dialogFade!.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// The gaps put the second opening at different moments after the close, where a late end of
    /// the first fade could take down the new dialog's dim.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.3)]
    public void A_dialog_opened_just_after_another_closed_keeps_its_own_dim(double gap)
    {
        using var g = FlowFixture.Started();
        UIManager.Instance!.ShowDialog("ConfigDialog");
        g.Seconds(1);
        g.Tap("ConfigDialog/btn_close");
        g.Seconds(gap);
        UIManager.Instance.ShowDialog("HintDialog");
        g.Seconds(1.5);

        Assert.True(Shown(g, "HintDialog"));
        Assert.True(Dimmed(g));
    }
}
