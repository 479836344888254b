/*
 * Taps a title button once and compares the click sound's count with the one before, so a click
 * played twice is caught.
 */
using Game.Tests.Support;

namespace Game.Tests.Screens;

public class TitleButtonsTests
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
        // Gives a late second click time to be counted.
        g.Frames(3);
        Assert.Equal(before + 1, g.Played("btn_click"));
    }
}
