using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class ConfettiTests
{
    [Fact]
    public void Leaving_the_clear_screen_ends_its_confetti_before_the_answer_screen_shows()
    {
        using var g = FlowFixture.Started();
        g.Enter("ClearLayer", 0, 0);
        g.Seconds(0.3);
        var burst = Assert.Single(ParticleManager.Instance!.CheckParticleList);
        Assert.True(burst.IsPlaying);
        var screen = g.Node("ClearLayer");
        Assert.Same(screen, burst.Node.Parent);
        Assert.True(burst.Node.SiblingIndex < screen.FindChild("Trap")!.SiblingIndex);

        LayerManager.Instance!.SetLayer("NextLayer");
        Assert.False(burst.IsPlaying);
        g.Frames(2);
        Assert.Empty(ParticleManager.Instance.CheckParticleList);
    }

    [Theory]
    [InlineData("ClearLayer")]
    [InlineData("ScoreLayer")]
    public void Confetti_falls_behind_every_headline_panel_and_button_of_the_screen(string layer)
    {
        using var g = FlowFixture.Started();
        g.Enter(layer, 0, 0);
        g.Seconds(0.3);
        var burst = Assert.Single(ParticleManager.Instance!.CheckParticleList).Node;
        var screen = g.Node(layer);
        Assert.Same(screen, burst.Parent);
        // Only the background is drawn before it.
        Assert.Equal(new[] { "bg" }, screen.Children.Take(burst.SiblingIndex).Select(c => c.Name));
    }
}
