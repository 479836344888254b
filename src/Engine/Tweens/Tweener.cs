using Engine.Core;

namespace Engine.Tweens;

/// <summary>A tween of one value from wherever it is at the start to an end value.</summary>
public abstract class Tweener : TweenBase
{
    private readonly float _duration;

    private protected Tweener(GameRuntime? runtime, float duration) : base(runtime, Tween.DefaultEase) =>
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;

    public override float Duration => _duration;

    private protected sealed override void Apply(int loop, double t)
    {
        float p = _duration > 0 ? (float)(t / _duration) : 1f;
        SetValue(loop, Easing.Evaluate(EaseType, IsBackward(loop) ? 1f - p : p));
    }

    /// <summary>Sets the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    private protected abstract void SetValue(int loop, float eased);
}
