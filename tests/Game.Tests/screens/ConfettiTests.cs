/*
 * Follows the confetti burst on the clear and score screens through ParticleManager's list of
 * running particles and the burst's place in the scene. Siblings are drawn in index order, so a
 * lower SiblingIndex means further back. Each test lets 0.3 s pass after entry and then expects
 * exactly one burst, a child of the screen itself.
 */
using Engine.UI;
using Game.Screens;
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
        // The burst stops within SetLayer itself, but it leaves the manager's list only in the
        // frames after, so the two are checked in turn.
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

    [Fact]
    public void The_clear_screens_small_caption_sits_on_a_ground_of_its_own_in_front_of_the_confetti()
    {
        using var g = FlowFixture.Started();
        g.Enter("ClearLayer", 0, 0);
        g.Seconds(0.3);
        var burst = Assert.Single(ParticleManager.Instance!.CheckParticleList).Node;
        var screen = g.Node("ClearLayer");
        var caption = screen.FindChild("caption")!;
        var plate = screen.FindChild("caption_plate")!;

        // The plate must lie strictly between burst and caption: in front of the confetti, behind
        // the words. Its full alpha keeps the confetti from showing through.
        Assert.InRange(plate.SiblingIndex, burst.SiblingIndex + 1, caption.SiblingIndex - 1);
        Assert.Equal(1f, plate.GetComponent<Image>()!.Color.A);
        // Either caption, as wide as the estimate makes it (wider than the font draws it), stays on the ground.
        var text = caption.GetComponent<Text>()!;
        Assert.Equal(caption.Rect.AnchoredPosition, plate.Rect.AnchoredPosition);
        foreach (var words in new[] { ClearLayer.SolvedCaption, ClearLayer.VideoCaption })
        {
            // Plate and caption share one position, so the plate's size alone decides the fit. At
            // least 40 units must be left over in width and 20 in height.
            Assert.InRange(EstimatedTextMeasurer.Width(words) * text.FontSize, 0, plate.Rect.SizeDelta.X - 40);
            Assert.InRange(g.Rt.TextMeasurer.LineHeight(text.FontSize, text.LineSpacing), 0, plate.Rect.SizeDelta.Y - 20);
        }
    }
}
