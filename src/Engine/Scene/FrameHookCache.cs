using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>Whether a component type overrides the frame hook, so the frame walk skips those that do not.</summary>
internal static class FrameHookCache
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Overrides(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
