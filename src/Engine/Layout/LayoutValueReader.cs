/*
 * Walks a layout's JSON and fills objects through the setters that LayoutMembers finds. Fill takes
 * an object of fields and hands each value to Read, which picks a conversion by the member's type;
 * Read calls Fill again for a nested class and itself for array and list elements, so any depth
 * works. A path to a node, component or interface can't be resolved here: it is queued on the
 * site's file with a callback that stores the target, and null stands in its place. The Site
 * passed down grows its Member text at each level, so an error names the exact spot. The first
 * problem throws and ends the reading.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Layout;

/// <summary>Turns a JSON value into a value of a member's type; references by path are left for later.</summary>
internal sealed class LayoutValueReader
{
    /// <summary>
    /// A resolver left null in the options makes values of that asset kind an error when one is
    /// met, not at construction.
    /// </summary>
    private readonly LayoutOptions _options;

    public LayoutValueReader(LayoutOptions options) => _options = options;

    /// <summary>Where a value is read: for error messages and for the references it leaves.</summary>
    public readonly record struct Site(LayoutFile File, Node Owner, string NodePath, string Member)
    {
        public LayoutException Error(string problem) => new(File.Name, NodePath, $"{Member}: {problem}");
    }

    /// <summary>Sets every member written in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void Fill(object target, JsonElement fields, Site site)
    {
        // A null in place of the fields sets nothing, so the target keeps the values it was built
        // with.
        if (fields.ValueKind == JsonValueKind.Null) return;
        if (fields.ValueKind != JsonValueKind.Object) throw site.Error($"expected an object of fields for {target.GetType().Name}");
        var members = LayoutMembers.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            // The first level starts from the type name and deeper ones append to it: field
            // "speed" of a Mover gives "Mover.speed", and "x" inside that gives "Mover.speed.x".
            var memberSite = site with { Member = site.Member.Length == 0 ? $"{target.GetType().Name}.{p.Name}" : $"{site.Member}.{p.Name}" };
            if (!members.TryGetValue(p.Name, out var member))
                throw memberSite.Error($"unknown field {p.Name} of {target.GetType().Name}");
            // The callback captures this target and member, so a reference found here can be
            // stored long after Fill has returned. Until then the line below sets the member to
            // null.
            var value = Read(p.Value, member.Type, memberSite, v => member.Set(target, v));
            try
            {
                member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // A setter that throws is wrapped by reflection in a TargetInvocationException
                // whose own message says little, so the inner message is reported when there is
                // one.
                throw memberSite.Error($"cannot be set: {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <param name="later">sets the value once a reference by path is resolved</param>
    public object? Read(JsonElement e, Type type, Site site, Action<object?> later)
    {
        // Null is settled before any type is looked at, so the conversions below never see it:
        // null clears a class, interface or nullable member and is refused for a plain value type.
        // For an int? the checks then go on with int, and the boxed int fits the member.
        var nullable = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && nullable == null) throw site.Error($"null is not a {Describe(type)}");
            return null;
        }
        if (nullable != null) type = nullable;

        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(site, type, e) };
        if (type == typeof(string)) return ReadString(e, site);
        if (type.IsEnum) return ReadEnum(e, type, site);
        // The kind is checked first because TryGetInt32 throws on anything but a number. A
        // fraction such as 1.5 or a value out of range makes it return false, and is refused and
        // not rounded.
        if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(site, type, e);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong(site, type, e);
        if (type == typeof(float)) return (float)Number(e, type, site);
        if (type == typeof(double)) return Number(e, type, site);
        if (type == typeof(Vector2)) { var v = Floats(e, type, site, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(e, type, site, 2, 3); return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); }
        if (type == typeof(RectF)) { var v = Floats(e, type, site, 4, 4); return new RectF(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color)) return ReadColor(e, site);
        if (type == typeof(Sprite)) return Asset(e, site, type, _options.Sprites);
        if (type == typeof(Texture)) return Asset(e, site, type, _options.Textures);
        if (type == typeof(AudioClip)) return Asset(e, site, type, _options.Clips);
        if (type == typeof(Material)) return ReadMaterial(e, site);
        // Must come before the nested class case below, which would otherwise try to construct a
        // component from its type instead of pointing at an existing one.
        if (IsReference(type))
        {
            if (e.ValueKind != JsonValueKind.String) throw site.Error($"a {Describe(type)} is written as a path, not {e.ValueKind}");
            site.File.References.Add(new PendingReference(site.File, site.Owner, site.NodePath, site.Member, e.GetString()!, type, later));
            return null;
        }
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(e, type.GetElementType()!, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, site);
        // What is left is a concrete class with a public parameterless constructor. Structs not
        // listed above, delegates and other collections such as dictionaries fall through to the
        // error.
        if (type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null
            && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Wrong(site, type, e);
            var nested = Activator.CreateInstance(type)!;
            Fill(nested, e, site);
            return nested;
        }
        throw site.Error($"a layout cannot give a value of type {Describe(type)}");
    }

    /// <summary>
    /// Collection interfaces are kept out, so a member typed IList&lt;T&gt; is refused and not
    /// taken for a path.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(Node) || type == typeof(RectTransform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

    private string ReadString(JsonElement e, Site site)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        // { "text": "path" }: the contents of a packaged text asset.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("text", out var path) && path.ValueKind == JsonValueKind.String)
        {
            if (_options.Texts == null) throw site.Error("text assets are not available to this loader");
            return _options.Texts(path.GetString()!) ?? throw site.Error($"no text asset {path.GetString()}");
        }
        throw Wrong(site, typeof(string), e);
    }

    private static object ReadEnum(JsonElement e, Type type, Site site)
    {
        // TryParse also accepts digits in a string, such as "7", even when no member has that
        // value; IsDefined turns those away. Names are matched with case.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var named) && Enum.IsDefined(type, named!))
            return named!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw site.Error($"{e.GetRawText()} is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
    }

    private static double Number(JsonElement e, Type type, Site site) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong(site, type, e);

    /// <summary>[x, y(, z …)] or { "x": …, "y": … }.</summary>
    private static float[] Floats(JsonElement e, Type type, Site site, int min, int max)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            if (n < min || n > max) throw site.Error($"a {Describe(type)} needs {(min == max ? $"{min}" : $"{min} to {max}")} numbers, not {n}");
            var values = new float[n];
            int i = 0;
            foreach (var item in e.EnumerateArray()) values[i++] = (float)Number(item, type, site);
            return values;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Only the first max names count: a Vector2 has max 2, so "z" is an unknown key for
            // it, while a Vector3 may leave "z" out and gets two numbers back.
            string[] names = max == 4 ? new[] { "x", "y", "width", "height" } : new[] { "x", "y", "z" };
            var values = new List<float>();
            for (int i = 0; i < max; i++)
            {
                if (e.TryGetProperty(names[i], out var item)) values.Add((float)Number(item, type, site));
                else if (i < min) throw site.Error($"a {Describe(type)} needs \"{names[i]}\"");
                else break;
            }
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(names, p.Name, 0, max) < 0) throw site.Error($"unknown key {p.Name} in a {Describe(type)}");
            return values.ToArray();
        }
        throw Wrong(site, type, e);
    }

    private static Color ReadColor(JsonElement e, Site site)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.Parse(e.GetString()!) ?? throw site.Error($"\"{e.GetString()}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Objects are not passed on to Floats, whose keys for four numbers are those of a
        // rectangle. Three numbers give an alpha of 1.
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = Floats(e, typeof(Color), site, 3, 4);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw Wrong(site, typeof(Color), e);
    }

    private static object Asset<T>(JsonElement e, Site site, Type type, Func<string, T>? resolve)
    {
        if (e.ValueKind != JsonValueKind.String) throw site.Error($"a {type.Name} is written as an asset path, not {e.ValueKind}");
        if (resolve == null) throw site.Error($"{type.Name} assets are not available to this loader");
        // A resolver that returns null counts as a missing asset, so a wrong path fails here and
        // doesn't leave the member empty.
        return resolve(e.GetString()!) ?? throw site.Error($"no {type.Name} asset {e.GetString()}");
    }

    /// <summary>{ "name": "…", "_EffectAmount": 1 }: a material of its own with those float parameters.</summary>
    private static Material ReadMaterial(JsonElement e, Site site)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(site, typeof(Material), e);
        // A name that is absent or not a string falls back to "material"; the loop skips the key
        // either way, so it is never read as a parameter.
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "material";
        var material = new Material(name);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "name") continue;
            material.SetFloat(p.Name, (float)Number(p.Value, typeof(float), site with { Member = site.Member + "." + p.Name }));
        }
        return material;
    }

    private Array ReadArray(JsonElement e, Type elementType, Site site)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(site, elementType.MakeArrayType(), e);
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Each callback needs an index of its own: capturing i would give them all its final
            // value, the array's length.
            int index = i++;
            array.SetValue(Read(item, elementType, site with { Member = $"{site.Member}[{index}]" }, v => array.SetValue(v, index)), index);
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type listType, Site site)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(site, listType, e);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            int index = i++;
            // A reference adds null first, which holds its slot so that later items keep their
            // positions and the callback can overwrite list[index].
            list.Add(Read(item, elementType, site with { Member = $"{site.Member}[{index}]" }, v => list[index] = v));
        }
        return list;
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in switch arms and
    /// conditional expressions.
    /// </summary>
    private static LayoutException Wrong(Site site, Type type, JsonElement e) =>
        site.Error($"expected a {Describe(type)}, found {e.ValueKind.ToString().ToLowerInvariant()} {Clip(e.GetRawText())}");

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>
    /// Gives C# keywords for common types and goes into element types, so an array of
    /// List&lt;float&gt; reads "List&lt;float&gt;[]" and not the runtime's names.
    /// </summary>
    internal static string Describe(Type type)
    {
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"List<{Describe(type.GetGenericArguments()[0])}>";
        return type == typeof(float) ? "float" : type == typeof(int) ? "int" : type == typeof(bool) ? "bool"
            : type == typeof(string) ? "string" : type == typeof(double) ? "double" : type == typeof(long) ? "long" : type.Name;
    }
}
