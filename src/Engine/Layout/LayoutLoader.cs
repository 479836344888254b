using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Scene;

namespace Engine.Layout;

/// <summary>
/// Builds scene nodes from layout files (format in README.md next to this file). A batch is loaded in three
/// steps so that no creation hook sees a half-built scene: every file's tree is built detached, then every
/// reference by path is resolved (files may point into each other and into the live scene), then the roots
/// join the scene, all of them first inactive and then switched to their own active flag in file order.
/// A file with any problem is left out whole, with everything that hangs under it or points into it.
/// </summary>
public sealed class LayoutLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly HashSet<string> FileKeys = new(StringComparer.Ordinal) { "parent", "order", "root" };
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "name", "active", "rect", "components", "children" };
    private static readonly HashSet<string> RectKeys = new(StringComparer.Ordinal) { "anchorMin", "anchorMax", "pivot", "pos", "size", "scale", "rotation", "stretch" };

    private readonly Dictionary<string, List<Type>> _types = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly LayoutValueReader _values;

    public LayoutLoader(LayoutOptions? options = null)
    {
        _values = new LayoutValueReader(options ?? new LayoutOptions());
        RegisterAssembly(typeof(LayoutLoader).Assembly);
    }

    /// <summary>Makes the component classes of <paramref name="assembly"/> nameable in layouts (by name, or by full name where two share one).</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !t.IsSubclassOf(typeof(Component))) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
            Add(t.Name, t);
            if (t.FullName != null) Add(t.FullName, t);
        }
    }

    private void Add(string name, Type t)
    {
        if (!_types.TryGetValue(name, out var list)) _types[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>Loads one file into <paramref name="tree"/> and returns its root; throws <see cref="LayoutException"/> when it cannot.</summary>
    public Node Load(SceneTree tree, string fileName, string json)
    {
        var result = LoadAll(tree, new[] { (fileName, json) });
        if (!result.Ok) throw result.Errors[0];
        return result.Roots[0];
    }

    /// <summary>Every "*.json" in <paramref name="directory"/> (not below it), as one batch.</summary>
    public LayoutResult LoadDirectory(SceneTree tree, string directory, bool activate = true) =>
        PrepareDirectory(tree, directory).Attach(activate);

    /// <summary>A batch of (file name, JSON text): files may refer to each other's nodes. Problems come back in the result.</summary>
    /// <param name="activate">false: the roots join the scene inactive and stay so until <see cref="LayoutResult.Activate"/>,
    /// for a caller that wants to do something first (or only to know that the files load)</param>
    public LayoutResult LoadAll(SceneTree tree, IEnumerable<(string Name, string Json)> files, bool activate = true) =>
        Prepare(tree, files).Attach(activate);

    /// <summary>
    /// <see cref="LoadDirectory"/> up to the roots joining the scene: see <see cref="Prepare"/>. A folder or
    /// file that cannot be read is among the batch's errors.
    /// </summary>
    public LayoutBatch PrepareDirectory(SceneTree tree, string directory)
    {
        if (!Directory.Exists(directory))
            return new LayoutBatch(tree, [], [new LayoutException(directory, "", "no such folder")]);
        var files = new List<(string, string)>();
        var errors = new List<LayoutException>();
        var paths = Directory.GetFiles(directory, "*.json");
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            try
            {
                files.Add((Path.GetFileName(path), File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new LayoutException(Path.GetFileName(path), "", "cannot be read: " + e.Message, e));
            }
        }
        return Prepare(tree, files, errors);
    }

    /// <summary>
    /// Builds, places and resolves a batch without changing <paramref name="tree"/>: its nodes exist, detached,
    /// and no hook has run. It only reads the tree (references into the live scene), so it may run on another
    /// thread while the tree and the asset loaders are left alone; <see cref="LayoutBatch.Attach"/> then joins
    /// the roots on the tree's own thread.
    /// </summary>
    public LayoutBatch Prepare(SceneTree tree, IEnumerable<(string Name, string Json)> files) => Prepare(tree, files, []);

    private LayoutBatch Prepare(SceneTree tree, IEnumerable<(string Name, string Json)> files, List<LayoutException> unread)
    {
        var batch = new List<LayoutFile>();
        foreach (var (name, json) in files)
        {
            var file = new LayoutFile(name, batch.Count);
            batch.Add(file);
            try
            {
                Build(file, json);
            }
            catch (LayoutException e)
            {
                file.Errors.Add(e);
            }
        }
        batch.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));

        var scene = new BatchScene(tree, batch);
        scene.Place();
        foreach (var file in batch)
            if (!file.Failed) Resolve(file, scene);
        scene.DropFailed();
        return new LayoutBatch(tree, batch, unread);
    }

    private void Build(LayoutFile file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new LayoutException(file.Name, "", "not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new LayoutException(file.Name, "", "expected an object with \"root\"");
            foreach (var p in top.EnumerateObject())
                if (!FileKeys.Contains(p.Name)) throw new LayoutException(file.Name, "", $"unknown key {p.Name} (known: {string.Join(", ", FileKeys)})");
            if (top.TryGetProperty("parent", out var parent))
            {
                if (parent.ValueKind != JsonValueKind.String || parent.GetString()!.Length == 0)
                    throw new LayoutException(file.Name, "", "\"parent\" must be a node path");
                file.ParentPath = parent.GetString();
            }
            if (top.TryGetProperty("order", out var order))
            {
                if (order.ValueKind != JsonValueKind.Number || !order.TryGetInt32(out var o)) throw new LayoutException(file.Name, "", "\"order\" must be an integer");
                file.Order = o;
            }
            if (!top.TryGetProperty("root", out var root)) throw new LayoutException(file.Name, "", "no \"root\" node");
            file.Root = BuildNode(file, root, "");
            file.RootActive = file.Root.ActiveSelf;
        }
    }

    private Node BuildNode(LayoutFile file, JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException(file.Name, parentPath, "a node must be an object");
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || nameEl.GetString()!.Length == 0)
            throw new LayoutException(file.Name, parentPath, "a node needs a \"name\"");
        var name = nameEl.GetString()!;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (name.Contains('/')) throw new LayoutException(file.Name, path, "a node name cannot contain '/'");
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw new LayoutException(file.Name, path, $"unknown key {p.Name} (known: {string.Join(", ", NodeKeys)})");

        var node = new Node(name);
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LayoutException(file.Name, path, "\"active\" must be true or false");
            node.SetActive(active.GetBoolean());
        }
        if (e.TryGetProperty("rect", out var rect)) ReadRect(file, node, rect, path);
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Object) throw new LayoutException(file.Name, path, "\"components\" must be an object of class name → fields");
            foreach (var c in comps.EnumerateObject())
            {
                var component = CreateComponent(file, path, c.Name);
                _values.Fill(component, c.Value, new LayoutValueReader.Site(file, node, path, ""));
                node.AddComponent(component);
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new LayoutException(file.Name, path, "\"children\" must be an array of nodes");
            foreach (var child in children.EnumerateArray()) node.AddChild(BuildNode(file, child, path));
        }
        return node;
    }

    private Component CreateComponent(LayoutFile file, string path, string className)
    {
        if (!_types.TryGetValue(className, out var candidates))
            throw new LayoutException(file.Name, path, $"unknown component class {className}");
        if (candidates.Count > 1)
            throw new LayoutException(file.Name, path, $"component class {className} is ambiguous: {string.Join(", ", candidates.Select(t => t.FullName))}");
        try
        {
            return (Component)Activator.CreateInstance(candidates[0], nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            throw new LayoutException(file.Name, path, $"{className} could not be made: {e.InnerException?.Message}", e);
        }
    }

    private void ReadRect(LayoutFile file, Node node, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException(file.Name, path, "\"rect\" must be an object");
        var rt = node.Rect;
        var site = new LayoutValueReader.Site(file, node, path, "rect");
        foreach (var p in e.EnumerateObject())
            if (!RectKeys.Contains(p.Name)) throw new LayoutException(file.Name, path, $"unknown key rect.{p.Name} (known: {string.Join(", ", RectKeys)})");
        if (e.TryGetProperty("stretch", out var stretch) && (bool)_values.Read(stretch, typeof(bool), site with { Member = "rect.stretch" }, Ignore)!)
            rt.Stretch();
        if (e.TryGetProperty("anchorMin", out var v)) rt.AnchorMin = Vec2(v, "anchorMin");
        if (e.TryGetProperty("anchorMax", out v)) rt.AnchorMax = Vec2(v, "anchorMax");
        if (e.TryGetProperty("pivot", out v)) rt.Pivot = Vec2(v, "pivot");
        if (e.TryGetProperty("pos", out v)) rt.AnchoredPosition = Vec2(v, "pos");
        if (e.TryGetProperty("size", out v)) rt.SizeDelta = Vec2(v, "size");
        if (e.TryGetProperty("rotation", out v)) rt.LocalRotation = (float)_values.Read(v, typeof(float), site with { Member = "rect.rotation" }, Ignore)!;
        if (e.TryGetProperty("scale", out v))
        {
            rt.LocalScale = v.ValueKind == JsonValueKind.Number
                ? new Vector3(v.GetSingle(), v.GetSingle(), 1)
                : FillZ((Vector3)_values.Read(v, typeof(Vector3), site with { Member = "rect.scale" }, Ignore)!, v);
        }

        Vector2 Vec2(JsonElement el, string key) => (Vector2)_values.Read(el, typeof(Vector2), site with { Member = "rect." + key }, Ignore)!;
    }

    // A scale written as [x, y] keeps z at 1, not 0.
    private static Vector3 FillZ(Vector3 v, JsonElement e) => e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 ? v with { Z = 1 } : v;

    private static void Ignore(object? _) { }

    private static void Resolve(LayoutFile file, BatchScene scene)
    {
        foreach (var r in file.References)
        {
            var node = scene.Find(r.Path, r.Owner);
            if (node == null)
            {
                file.Errors.Add(new LayoutException(file.Name, r.NodePath, $"{r.Member}: no node at {r.Path}"));
                continue;
            }
            object? value;
            if (r.Type == typeof(Node)) value = node;
            else if (r.Type == typeof(RectTransform)) value = node.Rect;
            else
            {
                value = node.GetComponent(r.Type);
                if (value == null)
                {
                    file.Errors.Add(new LayoutException(file.Name, r.NodePath, $"{r.Member}: node {r.Path} has no {r.Type.Name}"));
                    continue;
                }
            }
            scene.NoteDependency(file, node);
            r.Assign(value);
        }
    }
}
