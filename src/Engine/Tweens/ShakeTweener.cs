using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Shakes a rectangle's local position through random points around where it started and brings it back
/// there at the end. The points come from a seeded generator, so the same seed shakes the same way.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private readonly RectTransform _rect;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly int _seed;
    private Vector3 _home;
    private Vector2[] _points = Array.Empty<Vector2>();

    public ShakeTweener(GameRuntime? runtime, RectTransform rect, float duration, float strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(runtime, duration)
    {
        _rect = rect;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _seed = seed;
        EaseType = Ease.Linear;
    }

    private protected override void OnBegin()
    {
        _home = _rect.LocalPosition;
        // vibrato is oscillations per second; the path starts and ends at home.
        int segments = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector2[segments + 1];
        var random = new Random(_seed);
        float angle = (float)(random.NextDouble() * 360.0);
        for (int i = 1; i < segments; i++)
        {
            if (i > 1) angle = angle - 180f + (float)((random.NextDouble() * 2 - 1) * _randomness);
            float reach = _fadeOut ? _strength * (segments - i) / segments : _strength;
            float rad = angle * MathF.PI / 180f;
            _points[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * reach;
        }
    }

    private protected override void SetValue(int loop, float eased)
    {
        int segments = _points.Length - 1;
        float along = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)along, segments - 1);
        var offset = Vector2.Lerp(_points[i], _points[i + 1], along - i);
        if (eased >= 1f) offset = Vector2.Zero;
        _rect.LocalPosition = new Vector3(_home.X + offset.X, _home.Y + offset.Y, _home.Z);
    }
}
