using Engine.Input;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Desktop.Input;

/// <summary>
/// The window's mouse and keyboard as the engine's input source. Mouse positions come y down from the
/// window's top; the engine wants the origin at the bottom left. A window in the background reads as
/// "nothing held", so that a click on another program does not tap the game.
/// </summary>
public sealed class MonoGameInput : IInputSource
{
    private static readonly IReadOnlyList<TouchPoint> NoTouches = Array.Empty<TouchPoint>();
    private readonly Func<int> _windowHeight;
    private readonly Func<bool> _isActive;
    private readonly List<string> _pressed = new();
    private KeyboardState _lastKeys;
    private int _lastWheel;
    private bool _first = true;

    public MonoGameInput(Func<int> windowHeight, Func<bool> isActive)
    {
        _windowHeight = windowHeight;
        _isActive = isActive;
    }

    public PointerSample ReadPointer()
    {
        var m = Mouse.GetState();
        int wheelDelta = _first ? 0 : m.ScrollWheelValue - _lastWheel;
        _lastWheel = m.ScrollWheelValue;
        _first = false;
        var position = new NVector2(m.X, _windowHeight() - m.Y);
        bool held = _isActive() && m.LeftButton == ButtonState.Pressed;
        // One notch of a wheel is 120; up is positive, as in the scroll views.
        return new PointerSample(position, held, _isActive() ? wheelDelta / 120f : 0f);
    }

    public IReadOnlyList<string> ReadKeysPressed()
    {
        _pressed.Clear();
        var keys = Keyboard.GetState();
        if (_isActive())
        {
            foreach (var k in keys.GetPressedKeys())
                if (!_lastKeys.IsKeyDown(k)) _pressed.Add(k.ToString());
        }
        _lastKeys = keys;
        return _pressed;
    }

    public IReadOnlyList<TouchPoint> ReadTouches() => NoTouches;
}
