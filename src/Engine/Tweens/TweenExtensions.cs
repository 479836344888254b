using Engine.Scene;

namespace Engine.Tweens;

/// <summary>The fluent settings of a tween; each returns the tween as its own type (Tweener or Sequence).</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase
    {
        tween.EaseType = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = type;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> from the tween's start before it takes its start value.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.DelaySeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Tags the tween so that <see cref="Tween.Kill"/> with the same object finds it.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : TweenBase
    {
        if (tween.Target != null) TweenTargets.Remove(tween.Target, tween);
        tween.Target = target;
        if (tween.IsActive) TweenTargets.Add(target, tween);
        return tween;
    }

    /// <summary>The tween dies with <paramref name="owner"/>.</summary>
    public static T SetOwner<T>(this T tween, Component owner) where T : TweenBase
    {
        tween.OwnerComponent = owner;
        return tween;
    }

    /// <summary>The tween dies with <paramref name="node"/>.</summary>
    public static T SetLink<T>(this T tween, Node node) where T : TweenBase
    {
        tween.LinkNode = node;
        return tween;
    }

    /// <summary>Called after every frame's new value is set, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : TweenBase
    {
        tween.UpdateCallback = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : TweenBase
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Called once when the tween stops for good: completed, killed, or its owner gone.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : TweenBase
    {
        tween.KillCallback = action;
        return tween;
    }
}
