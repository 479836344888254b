/*
 * Counts how often the btn_click sound has played before and after one tap on a title button or
 * the header's back button. The difference must be exactly 1, so a silent button fails and so does
 * one that sounds twice.
 */
using Game.Tests.Support;

namespace Game.Tests.Screens;

public class ButtonClickTests
{
    [Theory]
    [InlineData("TopLayer/btn_review")]
    [InlineData("TopLayer/btn_i")]
    [InlineData("TopLayer/btn_start")]
    public void Each_title_button_clicks_once(string button)
    {
        using var g = FlowFixture.Started();
        int before = g.Played("btn_click");
        g.Tap(button);
        g.Frames(3);
        Assert.Equal(before + 1, g.Played("btn_click"));
    }

    [Fact]
    public void The_headers_back_button_clicks_once()
    {
        using var g = FlowFixture.Started();
        Game.UI.LayerManager.Instance!.ChangeLayer("StageSelectLayer", true);
        g.Seconds(1.5);
        int before = g.Played("btn_click");
        g.Tap("Header/btn_back");
        g.Frames(3);
        Assert.Equal(before + 1, g.Played("btn_click"));
    }
}
