using Engine.UI;
using Game.Play;
using Game.Tests.Play;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The verdict screens have their pictures decoded ahead, a moment before they show.</summary>
public class ScreensAheadTests
{
    [Fact]
    public void A_verdict_screen_is_warmed_shortly_before_it_shows_and_not_once_its_question_is_left()
    {
        using var g = PlayDriver.NewGame();
        var warmer = g.Rt.Assets.Warmer;
        warmer.Enabled = true;
        PlayDriver.StartToPlaying(g);
        // Headless, nothing uploads: warms are dropped before each step, so that it shows only its own.
        void Drop()
        {
            warmer.Decoded().Wait();
            warmer.KeepFrames = 0;
            warmer.EndFrame();
            warmer.KeepFrames = 300;
            Assert.Equal(0, warmer.Count);
        }
        bool Warming(string path) => warmer.Warming.Contains(g.Node(path).GetComponent<Image>()!.Sprite!.Texture.Name);
        var s = PlayDriver.CurrentSection(g);

        Drop();
        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        g.Seconds(PlayFrame.ResultDelay - PlayFrame.VerdictWarmLead - 0.05);
        Assert.Equal(0, warmer.Count);
        // The verdict waits a moment; its screen's pictures are decoded shortly before it shows.
        g.Seconds(0.1);
        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.True(Warming("ClearLayer/bg"));
        Assert.False(Warming("MissLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "ClearLayer"));

        g.TapAndSettle("ClearLayer/btn_next");
        g.TapAndSettle("NextLayer/btn_next");
        PlayDriver.UntilQuestion(g, "PlayLayer");
        PlayDriver.CloseQuestion(g);
        Drop();
        PlayDriver.TapPixel(g, 1, 1);
        g.Seconds(PlayFrame.ResultDelay - PlayFrame.VerdictWarmLead + 0.05);
        Assert.True(Warming("MissLayer/bg"));
        Assert.False(Warming("ClearLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "MissLayer"));

        // Left before its verdict, the question takes its warm with it.
        g.TapAndSettle("MissLayer/btn_next");
        // The retry button takes taps half a second after the screen shows.
        g.Seconds(0.5);
        g.TapAndSettle("RetryLayer/btn_retry");
        PlayDriver.UntilQuestion(g, "PlayLayer");
        PlayDriver.CloseQuestion(g);
        Drop();
        PlayDriver.TapPixel(g, 1, 1);
        g.Frame();
        PlayDriver.Play(g).LeaveQuestion();
        g.Seconds(PlayFrame.ResultDelay);
        Assert.Equal(0, warmer.Count);
    }
}
