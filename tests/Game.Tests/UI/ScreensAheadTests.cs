using Engine.UI;
using Game.Play;
using Game.Tests.Play;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The screens of the verdict cycle have their pictures decoded ahead, before they show.</summary>
public class ScreensAheadTests
{
    [Fact]
    public void The_verdict_screens_warm_shortly_before_they_show_and_the_screens_a_button_leads_to_at_its_press()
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
        // The verdict waits a moment; its screen's pictures are decoded shortly before it shows.
        g.Seconds(PlayFrame.ResultDelay - PlayFrame.VerdictWarmLead + 0.05);
        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.True(Warming("ClearLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "ClearLayer"));

        // A press on a button that leads on warms the screen it leads to.
        Drop();
        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("NextLayer", FlowFixture.Current);
        Assert.True(Warming("NextLayer/bg"));

        Drop();
        g.TapAndSettle("NextLayer/btn_next");
        Assert.True(Warming("PlayLayer/bg"));
        PlayDriver.UntilQuestion(g, "PlayLayer");
        PlayDriver.CloseQuestion(g);

        Drop();
        PlayDriver.TapPixel(g, 1, 1);
        g.Seconds(PlayFrame.ResultDelay - PlayFrame.VerdictWarmLead + 0.05);
        Assert.True(Warming("MissLayer/bg"));
        Assert.False(Warming("ClearLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "MissLayer"));

        Drop();
        g.TapAndSettle("MissLayer/btn_next");
        Assert.Equal("RetryLayer", FlowFixture.Current);
        Assert.True(Warming("RetryLayer/bg"));

        Drop();
        g.TapAndSettle("RetryLayer/btn_retry");
        Assert.True(Warming("PlayLayer/bg"));
    }
}
