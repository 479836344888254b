/*
 * Holds pointer and touch state until the caller changes it, while scrolls and key presses collect
 * until one read takes them.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>An input source that tests and the command-line script drive: set the pointer, hold, release, press keys.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<string> _keys = new();
    private readonly List<string> _keysOut = new();
    private float _wheel;

    public Vector2 Position { get; set; }
    public bool Held { get; set; }
    public List<TouchPoint> Touches { get; } = new();

    public void Press(Vector2 windowPixels) { Position = windowPixels; Held = true; }
    /// <summary>
    /// A frame must read between press and release, or InputState, which compares Held across
    /// reads, misses the click.
    /// </summary>
    public void Release() => Held = false;
    public void Scroll(float amount) => _wheel += amount;
    public void PressKey(string name) => _keys.Add(name);

    public PointerSample ReadPointer()
    {
        var sample = new PointerSample(Position, Held, _wheel);
        _wheel = 0;
        return sample;
    }

    public IReadOnlyList<string> ReadKeysPressed()
    {
        // The same list is handed out each time, so a caller's keys last only until the next read.
        _keysOut.Clear();
        _keysOut.AddRange(_keys);
        _keys.Clear();
        return _keysOut;
    }

    public IReadOnlyList<TouchPoint> ReadTouches() => Touches;
}
