using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweens;

/// <summary>The arithmetic a tweened value type needs; static so the tween's tick calls it without boxing or delegates.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Exact at 0 and 1, and unclamped so that back and elastic curves overshoot.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Offset(T value, T start, T end, float times);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Offset(float v, float s, float e, float k) => v + (e - s) * k;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Offset(Vector2 v, Vector2 s, Vector2 e, float k) => v + (e - s) * k;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Offset(Vector3 v, Vector3 s, Vector3 e, float k) => v + (e - s) * k;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => new(
        FloatMath.Lerp(a.R, b.R, t), FloatMath.Lerp(a.G, b.G, t), FloatMath.Lerp(a.B, b.B, t), FloatMath.Lerp(a.A, b.A, t));

    public static Color Offset(Color v, Color s, Color e, float k) => new(
        v.R + (e.R - s.R) * k, v.G + (e.G - s.G) * k, v.B + (e.B - s.B) * k, v.A + (e.A - s.A) * k);
}
