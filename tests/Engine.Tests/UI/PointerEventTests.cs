/*
 * Checks which pointer events reach which node, and in what order, by driving a simulated mouse
 * and touch through a UiFixture. Recorders on the boxes append "node:event" to the fixture's one
 * list, so a single comparison covers both the events and their order across nodes. The fixture
 * helpers step a frame after changing the input, and the touch test steps its frames by hand. A
 * box added later lies over an earlier one at the same point, which the overlap tests rely on.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Press_and_release_on_one_element_send_down_up_click_in_that_order()
    {
        using var f = new UiFixture();
        f.Record(f.Box("btn", 0, 0));
        f.Move(0, 0);
        f.Press(0, 0);
        Assert.Equal(new[] { "btn:enter", "btn:down" }, f.Events);
        f.Release();
        Assert.Equal(new[] { "btn:enter", "btn:down", "btn:up", "btn:click" }, f.Events);
    }

    [Fact]
    public void Release_goes_to_the_pressed_element_and_clicks_only_over_it()
    {
        using var f = new UiFixture();
        f.Record(f.Box("a", -200, 0));
        f.Record(f.Box("b", 200, 0));

        f.Press(-200, 0);
        f.Move(200, 0);
        f.Release();
        Assert.Equal(new[] { "a:enter", "a:down", "a:exit", "b:enter", "a:up" }, f.Events);

        f.Events.Clear();
        // The pointer still rests over "b" from the drag above, so this press first gives b:exit
        // and a:enter.
        f.Press(-200, 0);
        // (300, 300) is outside both boxes. Leaving the pressed element and coming back before the
        // release still counts as a click.
        f.Move(300, 300);
        f.Move(-200, 0);
        f.Release();
        Assert.Equal(new[] { "b:exit", "a:enter", "a:down", "a:exit", "a:enter", "a:up", "a:click" }, f.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var f = new UiFixture();
        var button = f.Box("button", 0, 0, 200, 100);
        f.Record(button);
        f.Box("label", 0, 0, 100, 50, button);
        f.Tap(0, 0);
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click" }, f.Events);
    }

    [Fact]
    public void A_non_interactable_group_swallows_the_pointer_without_events()
    {
        using var f = new UiFixture();
        f.Record(f.Box("below", 0, 0, 300, 300));
        var panel = f.Box("panel", 0, 0, 200, 200);
        // The group is on the parent, yet it silences the child button too. The tap also doesn't
        // fall through to "below", which covers the same point.
        panel.AddComponent<CanvasGroup>().Interactable = false;
        f.Record(f.Box("btn", 0, 0, 100, 100, panel));
        f.Tap(0, 0);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void A_click_that_closes_its_own_dialog_is_safe_and_the_next_tap_reaches_below()
    {
        using var f = new UiFixture();
        f.Record(f.Box("layer", 0, 0, 750, 1334));
        var dialog = f.Box("dialog", 0, 0, 400, 400);
        var close = f.Record(f.Box("close", 0, 0, 100, 100, dialog));
        // Hides the dialog while its own button's click is still being sent.
        close.OnClick = () => dialog.SetActive(false);
        var other = f.Record(f.Box("destroyer", 150, 150, 50, 50, dialog));
        other.OnClick = () => f.T.Runtime.Tree.Destroy(dialog);

        f.Tap(0, 0);
        Assert.False(dialog.ActiveSelf);
        f.Events.Clear();
        f.Tap(0, 0);
        // The layer gets its enter only now: during the first tap the dialog covered it.
        Assert.Equal(new[] { "layer:enter", "layer:down", "layer:up", "layer:click" }, f.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        using var f = new UiFixture();
        var btn = f.Box("btn", 0, 0);
        f.Record(btn).OnClick = () => throw new InvalidOperationException("boom");
        // A second recorder on the same node. The first writes its click before it throws, so two
        // "btn:click" entries prove that the second was still called.
        f.Record(btn);
        f.Tap(0, 0);
        Assert.Equal(2, f.Events.FindAll(e => e == "btn:click").Count);
        Assert.True(f.T.Log.Has("boom"));
    }

    [Fact]
    public void The_first_touch_drives_the_pointer_and_lifting_it_ends_the_hover()
    {
        using var f = new UiFixture();
        f.Record(f.Box("btn", 0, 0));
        // The mouse is parked away from the button, so the enter and the click can only come from
        // the touch.
        f.T.Input.Position = UiFixture.Screen(300, 300);
        var at = UiFixture.Screen(0, 0);
        f.T.Input.Touches.Add(new TouchPoint(7, at, TouchPhase.Began));
        f.T.Frame();
        f.T.Input.Touches[0] = new TouchPoint(7, at, TouchPhase.Stationary);
        f.T.Frame();
        f.T.Input.Touches[0] = new TouchPoint(7, at, TouchPhase.Ended);
        f.T.Frame();
        Assert.Equal(7, f.T.Runtime.Events.Pointer.PointerId);
        // A lifted finger leaves nothing to hover with, so the button must get its exit although
        // no position changed.
        f.T.Input.Touches.Clear();
        f.T.Frame();
        Assert.Equal(new[] { "btn:enter", "btn:down", "btn:up", "btn:click", "btn:exit" }, f.Events);
    }
}
