using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The pointer as the event system saw it this frame. One instance is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the touch id.</summary>
    public int PointerId { get; internal set; } = -1;

    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started, window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the current press (it hears the release), or null.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The element the pointer is over (the one that heard enter).</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public Node? PointerCurrentRaycast { get; internal set; }

    /// <summary>The element that took the current drag, or null.</summary>
    public Node? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has taken over the press: the release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel movement this frame; positive scrolls towards the top.</summary>
    public float ScrollDelta { get; internal set; }
}
