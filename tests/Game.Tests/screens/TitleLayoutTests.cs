/*
 * Measures the title's buttons as boxes around their world centres, with the origin in the middle
 * of the canvas, and holds them against the banner, the canvas edges and each other.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Screens;

public class TitleLayoutTests
{
    [Fact]
    public void Every_title_button_is_whole_on_the_canvas_above_the_banner_and_clear_of_the_others()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var banner = g.Rt.Assets.LoadSprite("ads/banner");
        Assert.False(banner.IsEmpty);
        // The canvas bottom is at minus half its height and the banner stands on it: a height of
        // 1000 and a banner of 100 would give -400.
        float bannerTop = -Canvas.DefaultReferenceSize.Y / 2 + banner.Height;
        float canvasTop = Canvas.DefaultReferenceSize.Y / 2;

        var buttons = g.Node("TopLayer").Children.Where(c => c.Name.StartsWith("btn_", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, buttons.Count);
        var boxes = buttons.Select(b => (b.Name, Min: b.Rect.WorldCenter - b.Rect.Size / 2, Max: b.Rect.WorldCenter + b.Rect.Size / 2)).ToList();
        foreach (var (name, min, max) in boxes)
        {
            Assert.True(min.Y >= bannerTop, $"{name} reaches down to {min.Y}, under the banner's top {bannerTop}");
            Assert.True(max.Y <= canvasTop && Math.Abs(min.X) <= Canvas.DefaultReferenceSize.X / 2 && max.X <= Canvas.DefaultReferenceSize.X / 2, name + " leaves the canvas");
        }
        // The name order takes each pair once and skips a box against itself: six pairs for four
        // buttons. It relies on distinct names.
        foreach (var a in boxes)
            foreach (var b in boxes.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
                Assert.False(Overlap(a.Min, a.Max, b.Min, b.Max), $"{a.Name} overlaps {b.Name}");
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
}
