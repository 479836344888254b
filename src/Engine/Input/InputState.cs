using System.Numerics;

namespace Engine.Input;

/// <summary>The pointer, wheel, keys and touches of the current frame, as a snapshot that handlers read.</summary>
public sealed class InputState
{
    private static readonly IReadOnlyList<string> NoKeys = Array.Empty<string>();
    private static readonly IReadOnlyList<TouchPoint> NoTouches = Array.Empty<TouchPoint>();
    private bool _heldBefore;

    /// <summary>Pointer position in window pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<string> KeysPressed { get; private set; } = NoKeys;
    public IReadOnlyList<TouchPoint> Touches { get; private set; } = NoTouches;

    /// <summary>False on a desktop: the game then reads the mouse.</summary>
    public bool TouchSupported { get; set; }

    public bool KeyPressed(string name)
    {
        foreach (var k in KeysPressed)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal void Update(IInputSource? source)
    {
        if (source == null)
        {
            PointerPressedThisFrame = PointerReleasedThisFrame = false;
            Wheel = 0;
            KeysPressed = NoKeys;
            return;
        }
        var p = source.ReadPointer();
        PointerPosition = p.Position;
        PointerHeld = p.Held;
        PointerPressedThisFrame = p.Held && !_heldBefore;
        PointerReleasedThisFrame = !p.Held && _heldBefore;
        _heldBefore = p.Held;
        Wheel = p.Wheel;
        KeysPressed = source.ReadKeysPressed();
        Touches = source.ReadTouches();
    }
}
