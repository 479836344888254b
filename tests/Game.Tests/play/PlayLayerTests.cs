using Game.Tests.Support;

namespace Game.Tests.Play;

public class PlayLayerTests
{
    [Fact]
    public void Start_leads_through_the_title_to_the_question_and_a_right_tap_to_the_clear_screen()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToPlaying(g);
        var s = PlayDriver.CurrentSection(g);
        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        g.Seconds(1.3);
        Assert.Equal("ClearLayer", PlayDriver.Layer(g));
        Assert.DoesNotContain(g.Log.Errors, e => e.Contains("Play", StringComparison.Ordinal));
    }
}
