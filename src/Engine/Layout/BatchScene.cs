using Engine.Scene;

namespace Engine.Layout;

/// <summary>
/// The scene as it will be once a batch is attached: the live tree, plus each file's detached tree at the
/// place its parent path names. Paths are found the way <see cref="SceneTree.FindByPath"/> finds them, so a
/// reference resolves here exactly as it would after attaching.
/// </summary>
internal sealed class BatchScene
{
    private readonly SceneTree _tree;
    private readonly List<LayoutFile> _files;
    private readonly Dictionary<Node, LayoutFile> _fileOfRoot = new();
    private readonly Dictionary<Node, List<LayoutFile>> _pendingChildren = new();
    private readonly Dictionary<LayoutFile, HashSet<LayoutFile>> _dependsOn = new();

    public BatchScene(SceneTree tree, List<LayoutFile> files)
    {
        _tree = tree;
        _files = files;
        foreach (var f in files)
            if (f.Root != null) _fileOfRoot[f.Root] = f;
    }

    /// <summary>Hangs each file under its parent path: inside another file for real (nothing is live there yet), under a live node only in this view.</summary>
    public void Place()
    {
        bool progress = true;
        while (progress)
        {
            progress = false;
            foreach (var file in _files)
            {
                if (file.Failed || file.Placed) continue;
                if (file.ParentPath == null) { file.Placed = progress = true; continue; }
                var target = FindAbsolute(file.ParentPath);
                if (target == null) continue;
                var owner = FileOf(target);
                if (owner == null)
                {
                    file.LiveParent = target;
                    if (!_pendingChildren.TryGetValue(target, out var list)) _pendingChildren[target] = list = new List<LayoutFile>();
                    list.Add(file);
                }
                else if (owner == file)
                {
                    file.Errors.Add(new LayoutException(file.Name, "", $"parent {file.ParentPath} lies inside the file itself"));
                    continue;
                }
                else
                {
                    try
                    {
                        target.AddChild(file.Root!);
                    }
                    catch (InvalidOperationException e)
                    {
                        file.Errors.Add(new LayoutException(file.Name, "", $"parent {file.ParentPath}: {e.Message}"));
                        continue;
                    }
                    file.BatchParent = owner;
                }
                file.Placed = progress = true;
            }
        }
        foreach (var file in _files)
            if (!file.Failed && !file.Placed) file.Errors.Add(new LayoutException(file.Name, "", $"parent {file.ParentPath} not found"));
    }

    /// <summary>An absolute path ("Canvas/Demo/bg": the first name anywhere, the rest below it) or one relative to <paramref name="owner"/> ("./x", "../y").</summary>
    public Node? Find(string path, Node owner)
    {
        if (path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
            return Walk(owner, path);
        return FindAbsolute(path);
    }

    private Node? FindAbsolute(string path)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        var start = FindByName(head);
        if (start == null || slash < 0) return start;
        return Walk(start, path[(slash + 1)..]);
    }

    private Node? FindByName(string name)
    {
        foreach (var root in _tree.Roots)
            if (Search(root, name) is { } found) return found;
        foreach (var file in _files)
            if (IsShown(file) && file.ParentPath == null && Search(file.Root!, name) is { } found) return found;
        return null;
    }

    private Node? Search(Node node, string name)
    {
        if (node.Name == name && !node.IsDestroyed) return node;
        foreach (var child in node.Children)
            if (Search(child, name) is { } found) return found;
        if (_pendingChildren.TryGetValue(node, out var pending))
            foreach (var file in pending)
                if (IsShown(file) && Search(file.Root!, name) is { } found) return found;
        return null;
    }

    private Node? Walk(Node start, string relative)
    {
        Node? current = start;
        foreach (var part in relative.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            current = part == ".." ? ParentOf(current!) : ChildOf(current!, part);
            if (current == null) return null;
        }
        return current;
    }

    private Node? ParentOf(Node node) =>
        node.Parent ?? (_fileOfRoot.TryGetValue(node, out var f) ? f.LiveParent : null);

    private Node? ChildOf(Node node, string name)
    {
        foreach (var child in node.Children)
            if (child.Name == name && !child.IsDestroyed) return child;
        if (_pendingChildren.TryGetValue(node, out var pending))
            foreach (var file in pending)
                if (IsShown(file) && file.Root!.Name == name) return file.Root;
        return null;
    }

    // Files that fail while references resolve stay visible, so every reference into them fails the same way, through the dependency.
    private static bool IsShown(LayoutFile file) => file.Placed && file.Root != null;

    /// <summary>The batch file a node was built by, or null for a live node.</summary>
    private LayoutFile? FileOf(Node node)
    {
        var top = node;
        while (top.Parent != null)
        {
            if (_fileOfRoot.TryGetValue(top, out var inner)) return inner;
            top = top.Parent;
        }
        return _fileOfRoot.TryGetValue(top, out var f) ? f : null;
    }

    public void NoteDependency(LayoutFile file, Node target)
    {
        var other = FileOf(target);
        if (other == null || other == file) return;
        if (!_dependsOn.TryGetValue(file, out var set)) _dependsOn[file] = set = new HashSet<LayoutFile>();
        set.Add(other);
    }

    /// <summary>Fails every file that hangs under or points into a failed one, then unhooks the failed trees.</summary>
    public void DropFailed()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var file in _files)
            {
                if (file.Failed) continue;
                if (file.BatchParent is { Failed: true } parent)
                {
                    file.Errors.Add(new LayoutException(file.Name, "", $"its parent {file.ParentPath} is in {parent.Name}, which did not load"));
                    changed = true;
                }
                else if (_dependsOn.TryGetValue(file, out var deps) && deps.FirstOrDefault(d => d.Failed) is { } bad)
                {
                    file.Errors.Add(new LayoutException(file.Name, "", $"it refers to nodes of {bad.Name}, which did not load"));
                    changed = true;
                }
            }
        }
        foreach (var file in _files)
            if (file.Failed && file.BatchParent != null && file.Root?.Parent != null) file.Root.SetParent(null);
    }
}
