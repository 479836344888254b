using Game.Tests.Support;
using Game.UI;
using Sdk;
using Sdk.Ads;
using Sdk.Testing;

namespace Game.Tests.Screens;

/// <summary>
/// A verdict screen's trap belongs to that screen. The header's back button leaves it at any time, and then
/// neither a trap still to come nor one already up may stay over the stage list.
/// </summary>
public class LeavingVerdictTests
{
    private static GameHarness Started() => FlowFixture.Started(FlowFixture.Content(2, tune: s =>
    {
        s["TrapOn"] = 1;
        s["TrapCount"] = 1;
        s["TrapTime"] = 1.0;
        s["TrapAdmobRatio1"] = 100;
        // Left at the shipped weight, the second network would take one draw in a hundred.
        s["TrapAdgRatio"] = 0;
    }));

    private static ScriptedRectangleAdView TrapView(GameHarness g) =>
        ((ScriptedRectangleAdNetwork)SdkServices.Of(g.Rt).Rectangles).Views.Last(v => v.Placement == RectanglePlacement.Center);

    // What the header's back button does on a verdict screen.
    private static void LeaveForTheList(GameHarness g)
    {
        LayerManager.Instance!.ChangeLayer("StageSelectLayer", true);
        g.Frames(3);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }

    [Theory]
    [InlineData("ClearLayer")]
    [InlineData("MissLayer")]
    public void A_trap_still_to_come_does_not_go_up_after_the_screen_is_left(string layer)
    {
        using var g = Started();
        TrapView(g).CompleteLoad();
        g.Enter(layer, 0, 0);
        int draws = g.Log.Count("### Check Rectangle Ad Percent ###");

        g.Seconds(0.5);
        LeaveForTheList(g);
        g.Seconds(1.5);

        Assert.False(g.Node(layer + "/Trap").ActiveSelf);
        Assert.Equal(draws, g.Log.Count("### Check Rectangle Ad Percent ###"));
        Assert.False(TrapView(g).IsVisible);
    }

    [Theory]
    [InlineData("ClearLayer")]
    [InlineData("MissLayer")]
    public void A_trap_that_is_up_goes_when_the_screen_is_left(string layer)
    {
        using var g = Started();
        TrapView(g).CompleteLoad();
        g.Enter(layer, 0, 0);
        g.Seconds(1.2);
        Assert.True(g.Node(layer + "/Trap").ActiveSelf);
        Assert.True(TrapView(g).IsVisible);

        LeaveForTheList(g);

        Assert.False(g.Node(layer + "/Trap").ActiveSelf);
        Assert.False(TrapView(g).IsVisible);
    }

    [Fact]
    public void The_retry_screen_left_within_its_half_second_puts_up_no_rectangle()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2, tune: s => s["RectangleOn"] = 1));
        g.Enter("RetryLayer", 0, 1);
        int draws = g.Log.Count("### Check Rectangle Ad Percent ###");

        g.Seconds(0.2);
        LeaveForTheList(g);
        g.Seconds(1);

        Assert.Equal(draws, g.Log.Count("### Check Rectangle Ad Percent ###"));
    }
}
