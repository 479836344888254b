using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Layout;

/// <summary>One settable member of a component or nested class, as a layout names it.</summary>
internal sealed record LayoutMember(string Name, Type Type, Action<object, object?> Set);

/// <summary>
/// The members a layout may set: public fields, public properties with a public setter, and private fields
/// whose names start with "_", found by exact name from the type up through its base classes (the nearest wins).
/// Of the component base itself only its public properties count (Enabled), not its bookkeeping.
/// </summary>
internal static class LayoutMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, LayoutMember>> Cache = new();

    public static IReadOnlyDictionary<string, LayoutMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    private static IReadOnlyDictionary<string, LayoutMember> Build(Type type)
    {
        var members = new Dictionary<string, LayoutMember>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var p in k.GetProperties(Declared | BindingFlags.Public))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
                members.TryAdd(p.Name, new LayoutMember(p.Name, p.PropertyType, p.SetValue));
            }
            if (k == typeof(Component)) continue;
            foreach (var f in k.GetFields(Declared | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.Name.Contains('<') || !(f.IsPublic || f.Name.StartsWith('_'))) continue;
                members.TryAdd(f.Name, new LayoutMember(f.Name, f.FieldType, f.SetValue));
            }
        }
        return members;
    }
}
