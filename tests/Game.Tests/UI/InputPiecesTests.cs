/*
 * Checks the game's own input pieces on a running harness: the click component with its press
 * animation, the touch reader and the flick detector. The tests set the simulated input first and
 * then step frames, because the pieces see a change only when a frame or an update passes.
 * Callbacks bump counters, with 100 added by those that should be refused, so a wrong call shows
 * in the total.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class InputPiecesTests
{
    [Fact]
    public void An_element_registered_only_for_clicks_still_shrinks_on_press_and_springs_back()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var btn = g.Node("TopLayer/btn_review");
        var clicks = 0;
        var click = btn.GetComponent<CustomClickEvent>() ?? btn.AddComponent<CustomClickEvent>();
        // Drops what the game registered on this button, so the registration below isn't refused
        // as a duplicate and the tap doesn't leave the title.
        click.DeleteCallback();
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, () => clicks++, CustomClickEvent.Animation.Default);
        // The resting scale is read before the press, since the shrink is measured from it.
        var scale = btn.Rect.LocalScale;

        g.Input.Press(Screen(g, btn));
        g.Seconds(0.2);
        Assert.Equal(scale.X - 0.1f, btn.Rect.LocalScale.X, 3);
        Assert.Equal(scale.Y - 0.1f, btn.Rect.LocalScale.Y, 3);
        g.Input.Release();
        g.Seconds(0.2);
        Assert.Equal(scale, btn.Rect.LocalScale);
        Assert.Equal(1, clicks);

        // A second registration of the same kind is refused; the first keeps firing.
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, () => clicks += 100, CustomClickEvent.Animation.Default);
        Assert.True(g.Log.Has("PointerClick is registered already"));
        g.Tap("TopLayer/btn_review");
        // One click from the first press and one from this tap. Had the refused callback run, the
        // count would be above 100.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var btn = g.Node("TopLayer/btn_review");
        int clicks = 0;
        var click = btn.GetComponent<CustomClickEvent>()!;
        click.DeleteCallback();
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, () => clicks++, CustomClickEvent.Animation.Default);
        g.Input.Press(Screen(g, btn));
        g.Frame();
        // The pointer leaves the button before the release, in a frame of its own.
        g.Input.Position = Vector2.Zero;
        g.Frame();
        g.Input.Release();
        g.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_touch_snapshot_keeps_its_values_after_later_refreshes()
    {
        using var g = new GameHarness();
        g.Frame();
        var touch = new TouchManager(false);
        g.Input.Press(new Vector2(10, 20));
        g.Frame();
        // The manager reads the input only when update is called, so it has to follow the frame
        // that takes in the press.
        touch.update();
        Assert.True(touch._touch_flag);
        Assert.Equal(TouchPhase.Moved, touch._touch_phase);
        // Must be a copy: the manager overwrites its own fields at the next update, and the checks
        // below compare the two.
        var snapshot = touch.getTouch();
        g.Input.Release();
        g.Input.Position = new Vector2(99, 99);
        g.Frame();
        touch.update();
        Assert.Equal(TouchPhase.Ended, touch._touch_phase);
        Assert.Equal(new Vector2(99, 99), touch._touch_position);
        Assert.Equal(new Vector2(10, 20), snapshot._touch_position);
        Assert.Equal(TouchPhase.Moved, snapshot._touch_phase);
        // The ended touch lasts for one update. After another frame the flag is down.
        g.Frame();
        touch.update();
        Assert.False(touch._touch_flag);
    }

    /// <summary>
    /// The larger move decides: from (100, 100) to (60, 110) is 40 across and 10 up, so "left". It
    /// must also exceed 30 px. In the last row 100 px across would be a flick, but it starts at
    /// height 1151.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 130, 100, "")]        // 30 px is not a flick
    [InlineData(100, 100, 131, 100, "right")]
    [InlineData(100, 100, 60, 110, "left")]
    [InlineData(100, 100, 100, 140, "up")]
    [InlineData(100, 100, 140, 140, "touch")]   // equal moves
    [InlineData(100, 1151, 200, 1151, "")]      // the top band clears the direction
    public void Flicks_follow_the_thresholds(float x0, float y0, float x1, float y1, string expected)
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var gestures = ModelManager.Instance!;
        gestures.IsFlick = true;
        int right = 0, left = 0;
        gestures.AddGestureCallback(ModelManager.FlickDirection.Right, () => right++);
        gestures.AddGestureCallback(ModelManager.FlickDirection.Left, () => left++);
        // A second callback for the same direction is ignored, so a right flick must leave the
        // count at 1, not 101.
        gestures.AddGestureCallback(ModelManager.FlickDirection.Right, () => right += 100);

        g.Input.Press(new Vector2(x0, y0));
        g.Frame();
        // The move and the release share a frame, so the direction has to come from the press and
        // release points alone.
        g.Input.Position = new Vector2(x1, y1);
        g.Input.Release();
        g.Frame();

        Assert.Equal(expected, gestures.Direction);
        Assert.Equal(expected == "right" ? 1 : 0, right);
        Assert.Equal(expected == "left" ? 1 : 0, left);
    }

    [Fact]
    public void Flicks_are_off_unless_switched_on()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        int right = 0;
        ModelManager.Instance!.AddGestureCallback(ModelManager.FlickDirection.Right, () => right++);
        g.Input.Press(new Vector2(100, 100));
        g.Frame();
        // 200 px to the right would be a clear flick if IsFlick were set.
        g.Input.Position = new Vector2(300, 100);
        g.Input.Release();
        g.Frame();
        Assert.Equal(0, right);
        Assert.Equal("", ModelManager.Instance.Direction);
    }

    /// <summary>
    /// Maps the node's centre from canvas units to a window pixel through the letterbox, so it
    /// holds when the window and the canvas differ in shape.
    /// </summary>
    private static Vector2 Screen(GameHarness g, Node node) =>
        Engine.UI.Letterbox.Fit(g.Rt.ScreenSize, Engine.UI.Canvas.DefaultReferenceSize).CanvasToScreen(node.Rect.WorldCenter);
}
