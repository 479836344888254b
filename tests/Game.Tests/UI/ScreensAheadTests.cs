using Engine.UI;
using Game.Tests.Play;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The screens of the verdict cycle have their pictures decoded ahead, before they show.</summary>
public class ScreensAheadTests
{
    [Fact]
    public void Each_verdict_screen_and_the_screen_after_it_are_warmed_while_the_one_before_shows()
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
        g.Frame();
        // The verdict waits a moment; its screen's pictures are decoded meanwhile.
        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.True(Warming("ClearLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "ClearLayer"));
        Assert.True(Warming("NextLayer/bg"));

        Drop();
        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("NextLayer", FlowFixture.Current);
        // The next question's play screen is one tap away.
        Assert.True(Warming("PlayLayer/bg"));

        g.TapAndSettle("NextLayer/btn_next");
        PlayDriver.UntilQuestion(g, "PlayLayer");
        PlayDriver.CloseQuestion(g);
        Drop();
        PlayDriver.TapPixel(g, 1, 1);
        g.Frame();
        Assert.True(Warming("MissLayer/bg"));
        Assert.False(Warming("ClearLayer/bg"));
        Assert.True(g.Until(() => FlowFixture.Current == "MissLayer"));
        Assert.True(Warming("RetryLayer/bg"));

        Drop();
        g.TapAndSettle("MissLayer/btn_next");
        Assert.Equal("RetryLayer", FlowFixture.Current);
        Assert.True(Warming("PlayLayer/bg"));
    }
}
