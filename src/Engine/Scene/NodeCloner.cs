using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Copies a template subtree: nodes, rectangles and components. Every field of a copied component that points
/// at a node, rectangle or component inside the template points at its copy instead (also inside arrays,
/// lists and nested [Serializable] classes); references outside the template stay as they are. Arrays and
/// collections are copied, so copies never share a list with the template. The copy keeps the template's
/// active flag and joins <paramref name="parent"/> like any added node: creation hooks run if it is active there.
/// </summary>
public static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <param name="template">the subtree to copy</param>
    /// <param name="parent">where the copy goes; null: a root of the template's scene (or detached when it has none)</param>
    public static Node Clone(Node template, Node? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(template, map);
        var copies = new List<Component>();
        foreach (var value in map.Values)
            if (value is Component c) copies.Add(c);
        foreach (var c in copies) RemapFields(c, map);

        if (parent != null) parent.AddChild(copy);
        else template.Tree?.AddRoot(copy);
        return copy;
    }

    private static Node CopyNodes(Node source, Dictionary<object, object> map)
    {
        var copy = new Node(source.Name);
        copy.Rect.CopyFrom(source.Rect);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Rect] = copy.Rect;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyForClone();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) copy.AddChild(CopyNodes(child, map));
        return copy;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var field in Fields(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null) continue;
            var mapped = CopyValue(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(target, mapped);
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case Node or Component or RectTransform: return map.TryGetValue(value, out var m) ? m : value;
            case string or Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IEnumerable && CopyConstructor(type) is { } ctor)
        {
            // Other collections (maps, sets): a fresh one with the same entries, not shared with the template.
            var copy = ctor.Invoke(new[] { value });
            map[value] = copy;
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null && IsOwnType(type))
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var field in Fields(type)) field.SetValue(copy, CopyValue(field.GetValue(value), map));
            return copy;
        }
        return value;
    }

    // Only the game's and engine's own plain classes are deep-copied; framework types are shared.
    private static bool IsOwnType(Type type) => type.Namespace is not { } ns || !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static ConstructorInfo? CopyConstructor(Type type)
    {
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType != typeof(int) && ps[0].ParameterType.IsAssignableFrom(type)
                && ps[0].ParameterType.IsInterface) return ctor;
        }
        return null;
    }

    /// <summary>Instance fields from the type up to, not including, <see cref="Component"/>'s own bookkeeping.</summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(f);
        return fields.ToArray();
    });
}
