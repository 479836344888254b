using Game.Screens;
using Game.Tests.Support;
using Game.UI;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.UI;

/// <summary>Whatever leaves a screen takes down the ads that screen put up.</summary>
public class LeavingScreensTests
{
    private static GameHarness WithRectangles()
    {
        var g = FlowFixture.Started(FlowFixture.Content(2, tune: s =>
        {
            s["RectangleOn"] = 1;
            s["AdmobRatio1"] = 100;
            // The draw is random; a weight left on the second network would take one draw in a hundred.
            s["AdgRatio"] = 0;
        }));
        foreach (var view in Rectangles(g).Views) view.CompleteLoad();
        // Through the case list to the play screen, as a player comes: the list shows the header, and the
        // play screen hands it its back action.
        LayerManager.Instance!.ChangeLayer("StageSelectLayer", true);
        g.Seconds(1.5);
        g.Enter("PlayLayer", 0, 0);
        g.Seconds(1);
        return g;
    }

    private static ScriptedRectangleAdNetwork Rectangles(GameHarness g) => (ScriptedRectangleAdNetwork)SdkServices.Of(g.Rt).Rectangles;

    private static bool AnyRectangleUp(GameHarness g) => Rectangles(g).Views.Any(v => v.IsVisible && !v.IsDestroyed);

    public static TheoryData<string, bool> Leaves => new()
    {
        { "ClearLayer", false }, { "ClearLayer", true },
        { "MissLayer", false }, { "MissLayer", true },
        { "RetryLayer", false }, { "RetryLayer", true },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void Leaving_a_result_screen_by_back_or_escape_takes_its_rectangle_down_and_the_title_starts(string layer, bool byEscape)
    {
        using var g = WithRectangles();
        Assert.False(AnyRectangleUp(g));
        g.Enter(layer, 0, 0);
        g.Seconds(1);
        Assert.True(AnyRectangleUp(g), "the screen put up no rectangle, so this proves nothing");

        var header = g.Node("Header").GetComponent<Header>()!;
        // Escape runs the header's back button, as the window's host does.
        if (byEscape) header.OnPointerClickBtnBack();
        else g.Tap("Header/btn_back");
        g.Seconds(1.5);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.False(AnyRectangleUp(g));

        header.OnPointerClickBtnBack();
        g.Seconds(1.5);
        Assert.Equal("TopLayer", FlowFixture.Current);
        Assert.False(AnyRectangleUp(g));
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => FlowFixture.Current == "PlayLayer", 3));
    }

    [Fact]
    public void The_rectangle_follows_the_player_from_the_miss_screen_to_the_retry_screen_and_goes_with_it()
    {
        using var g = WithRectangles();
        g.Enter("MissLayer", 0, 1);
        g.Seconds(1);
        g.Tap("MissLayer/btn_next");
        g.Seconds(1.5);
        Assert.Equal("RetryLayer", FlowFixture.Current);
        Assert.True(AnyRectangleUp(g));
        g.Tap("RetryLayer/btn_list");
        g.Seconds(1.5);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.False(AnyRectangleUp(g));
    }
}
