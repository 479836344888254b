using System.Runtime.CompilerServices;

namespace Engine.Tweens;

/// <summary>
/// Live tweens by target, for <see cref="Tween.Kill"/>. Keyed weakly by the target itself, so it holds
/// nothing alive and two games in one process only meet if they share a target object.
/// </summary>
internal static class TweenTargets
{
    private static readonly ConditionalWeakTable<object, List<TweenBase>> ByTarget = new();

    public static void Add(object target, TweenBase tween)
    {
        var list = ByTarget.GetOrCreateValue(target);
        lock (list) list.Add(tween);
    }

    public static void Remove(object target, TweenBase tween)
    {
        if (!ByTarget.TryGetValue(target, out var list)) return;
        lock (list) list.Remove(tween);
    }

    public static TweenBase[] Snapshot(object target)
    {
        if (!ByTarget.TryGetValue(target, out var list)) return Array.Empty<TweenBase>();
        lock (list) return list.ToArray();
    }
}
