using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweens;

/// <summary>Makes tweens on a runtime's scheduler. A tween starts ticking in the frame it is made.</summary>
public static class Tween
{
    /// <summary>The ease of a tweener that is given none, as common tween libraries have it. Sequences run their timeline linearly.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tweener To(GameRuntime rt, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(rt, new ValueTweener<float, FloatMath>(rt, getter, setter, endValue, duration));

    public static Tweener To(GameRuntime rt, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(rt, new ValueTweener<Vector2, Vector2Math>(rt, getter, setter, endValue, duration));

    public static Tweener To(GameRuntime rt, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(rt, new ValueTweener<Vector3, Vector3Math>(rt, getter, setter, endValue, duration));

    public static Tweener To(GameRuntime rt, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(rt, new ValueTweener<Color, ColorMath>(rt, getter, setter, endValue, duration));

    public static Sequence Sequence(GameRuntime rt) => Start(rt, new Sequence(rt));

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public static void Kill(object target, bool complete = false)
    {
        foreach (var tween in TweenTargets.Snapshot(target)) tween.Kill(complete);
    }

    /// <summary>A tween on a runtime, or, with none, one that sets its end value now and is already complete.</summary>
    internal static T StartOrFinish<T>(GameRuntime? rt, T tween) where T : TweenBase
    {
        if (rt != null) return Start(rt, tween);
        tween.Kill(complete: true);
        return tween;
    }

    private static T Start<T>(GameRuntime rt, T tween) where T : TweenBase
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scheduler.Add(tween);
        return tween;
    }
}
