using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on a touch screen, in window pixels with the origin at the bottom left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);
