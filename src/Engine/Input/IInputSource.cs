namespace Engine.Input;

/// <summary>Where input comes from: the window's devices, or a test's script. Read once at the start of each frame.</summary>
public interface IInputSource
{
    PointerSample ReadPointer();

    /// <summary>Keys that went down since the last read, by name ("Escape", "F11", "A").</summary>
    IReadOnlyList<string> ReadKeysPressed();

    /// <summary>Current touches; empty on a desktop.</summary>
    IReadOnlyList<TouchPoint> ReadTouches();
}
