using Engine.Scene;

namespace Engine.Layout;

/// <summary>
/// A batch of layout files built and resolved (<see cref="LayoutLoader.Prepare"/>) but not yet in the scene:
/// its roots are detached and no hook has run. <see cref="Attach"/> joins them, once, on the tree's thread.
/// </summary>
public sealed class LayoutBatch
{
    private readonly SceneTree _tree;
    private readonly List<LayoutFile> _files;
    private readonly List<LayoutException> _unread;
    private readonly Node[] _rootsSeen;
    private bool _attached;

    internal LayoutBatch(SceneTree tree, List<LayoutFile> files, List<LayoutException> unread)
    {
        _tree = tree;
        _files = files;
        _unread = unread;
        _rootsSeen = tree.Roots.ToArray();
    }

    /// <summary>
    /// The roots join the scene, all first inactive, then (unless <paramref name="activate"/> is false) each
    /// switched to its own active flag in file order, where creation hooks run.
    /// </summary>
    /// <exception cref="InvalidOperationException">attached before, or the scene's roots changed since the batch
    /// was built (its references into the live scene may no longer hold)</exception>
    public LayoutResult Attach(bool activate = true)
    {
        if (_attached) throw new InvalidOperationException("this batch has already joined the scene");
        if (!_tree.Roots.SequenceEqual(_rootsSeen))
            throw new InvalidOperationException("the scene's roots changed while the layouts were built");
        _attached = true;
        var roots = new List<Node>();
        var errors = new List<LayoutException>(_unread);
        var toActivate = new List<(Node, bool)>();
        foreach (var file in _files)
        {
            errors.AddRange(file.Errors);
            if (file.Failed) continue;
            roots.Add(file.Root!);
            if (file.BatchParent != null) continue;
            file.Root!.SetActive(false);
            if (file.LiveParent != null) file.LiveParent.AddChild(file.Root);
            else _tree.AddRoot(file.Root);
            toActivate.Add((file.Root, file.RootActive));
        }
        var result = new LayoutResult(roots, errors, toActivate);
        if (activate) result.Activate();
        return result;
    }
}
