using Engine.Core;
using Engine.Input;

namespace Game.UI;

/// <summary>A record of the primary touch (flag, position in screen pixels from the bottom left, phase) that a play screen refreshes each frame.</summary>
public sealed class TouchManager
{
    public bool _touch_flag;
    public Vector2 _touch_position;
    public TouchPhase _touch_phase;

    public TouchManager(bool flag, Vector2? position = null, TouchPhase phase = TouchPhase.Began)
    {
        _touch_flag = flag;
        _touch_position = position ?? Vector2.Zero;
        _touch_phase = phase;
    }

    /// <summary>Refreshes the record from the input devices of the current game.</summary>
    public void update()
    {
        var input = GameRuntime.Current?.Input;
        _touch_flag = false;
        if (input == null) return;

        if (!input.TouchSupported)
        {
            // Mouse mode: the checks run in this order, so the frame of the press ends with phase moved.
            if (input.PointerPressedThisFrame) { _touch_phase = TouchPhase.Began; _touch_flag = true; }
            if (input.PointerReleasedThisFrame) { _touch_phase = TouchPhase.Ended; _touch_flag = true; }
            if (input.PointerHeld) { _touch_phase = TouchPhase.Moved; _touch_flag = true; }
            if (_touch_flag) _touch_position = input.PointerPosition;
            return;
        }

        if (input.Touches.Count > 0)
        {
            var touch = input.Touches[0];
            _touch_position = touch.Position;
            _touch_phase = touch.Phase;
            _touch_flag = true;
        }
    }

    /// <summary>A snapshot that later refreshes do not change.</summary>
    public TouchManager getTouch() => new(_touch_flag, _touch_position, _touch_phase);
}
