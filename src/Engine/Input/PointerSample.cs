using System.Numerics;

namespace Engine.Input;

/// <summary>What the input devices say at the start of a frame: position in window pixels, origin at the bottom left.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, float Wheel = 0f);
