/*
 * Checks how a ScrollRect moves its content by normalized position, by ScrollBy, by the wheel and
 * by dragging. Scene builds the same view and content for the tests, and the caller disposes the
 * fixture it returns. The content's anchored Y is the scroll offset: 0 at the top and 800 at the
 * bottom, which is the height of 1000 less the view's 200. The normalized position runs the other
 * way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 200 × 200 view at the canvas centre over a 1000-high content pinned to its top.
    private static (UiFixture f, ScrollRect scroll, Node content) Scene()
    {
        var f = new UiFixture();
        var view = f.Box("view", 0, 0, 200, 200);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new Node("content");
        // Anchors along the view's top edge and a pivot at the content's own top make an anchored
        // Y of 0 mean "scrolled to the top".
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch across the view, so a width delta of 0 gives the view's width, while
        // the height is the full 1000.
        content.Rect.SizeDelta = new Vector2(0, 1000);
        view.AddChild(content);
        scroll.Content = content;
        return (f, scroll, content);
    }

    [Fact]
    public void Normalized_position_runs_from_top_to_bottom_and_is_clamped()
    {
        var (f, scroll, content) = Scene();
        using var _ = f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800f, content.Rect.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.25f;
        // (1 - 0.25) × 800 = 600.
        Assert.Equal(600f, content.Rect.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = -3;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        scroll.ScrollBy(5000);
        Assert.Equal(800f, content.Rect.AnchoredPosition.Y, 3);
        scroll.ScrollBy(-5000);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        var (f, scroll, content) = Scene();
        using var _ = f;
        // 50 is less than the view's 200, so there is no range to scroll and the position reads as
        // the top.
        content.Rect.SizeDelta = new Vector2(0, 50);
        scroll.ScrollBy(30);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_and_stops_at_the_ends()
    {
        var (f, scroll, content) = Scene();
        using var _ = f;
        f.Move(0, 0);
        f.T.Input.Scroll(-1);
        f.T.Frame();
        Assert.Equal(scroll.ScrollSensitivity, content.Rect.AnchoredPosition.Y, 3);
        // Ten notches up from one notch down would overshoot the top, so this checks the clamp.
        f.T.Input.Scroll(10);
        f.T.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // The view reaches 100 from the centre each way, so here the wheel must not move it.
        f.Move(300, 300);
        f.T.Input.Scroll(-1);
        f.T.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_cancels_its_click()
    {
        var (f, scroll, content) = Scene();
        using var _ = f;
        var button = f.Box("item", 0, 450, 100, 100, content); // canvas y 0 to 100
        f.Record(button);

        f.Press(0, 50);
        // Five units are too few to start a drag, so the content stays.
        f.Move(0, 55);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y);
        f.Move(0, 90);
        // The content moves by 90 - 55 = 35: the step is counted from the last pointer position,
        // not from the press at 50.
        Assert.Equal(35f, content.Rect.AnchoredPosition.Y, 3);
        // The button gets its up as soon as the drag takes over, before the release.
        Assert.Equal(new[] { "item:enter", "item:down", "item:up" }, f.Events);
        f.Move(0, 2000);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        f.Move(0, -2000);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        f.Release();
        Assert.DoesNotContain("item:click", f.Events);
        // The release must not send a second up to the button.
        Assert.Single(f.Events, e => e == "item:up");

        f.Events.Clear();
        // The drag ended at the top, so the button is under this point again. Only the dragged
        // press lost its click.
        f.Tap(0, 50);
        Assert.Equal(new[] { "item:enter", "item:down", "item:up", "item:click" }, f.Events);
    }
}
