using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// The one scene of a runtime: its root nodes and every component in it. Components hear their hooks
/// from here. Destroying is queued and done at the end of the frame, so a handler can destroy its own
/// node while the tree is being walked.
/// </summary>
public sealed class SceneTree
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _components = new();
    // Membership beside the ordered lists, so that joining and leaving stay constant time however big the scene.
    private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _finished = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _pendingStart = new();
    private readonly HashSet<Component> _pendingStartSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private Component[] _walk = new Component[64];

    public SceneTree(GameRuntime? runtime = null) => Runtime = runtime;

    public GameRuntime? Runtime { get; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Counts of the tree's own work, so that tests can show a cost does not grow with the scene.</summary>
    public SceneCounters Counters { get; } = new();

    /// <summary>Makes <paramref name="node"/> (with its subtree) a root of this scene; creation hooks run now.</summary>
    public Node AddRoot(Node node)
    {
        if (node.Parent != null) node.SetParent(null);
        if (node.Tree == this) return node;
        _roots.Add(node);
        node.SetTreeForRoot(this);
        return node;
    }

    internal void AddRootInternal(Node node, int index)
    {
        if (_roots.Contains(node)) return;
        if (index < 0 || index > _roots.Count) _roots.Add(node); else _roots.Insert(index, node);
    }

    internal void RemoveRootInternal(Node node) => _roots.Remove(node);

    /// <summary>A node with this name anywhere in the scene (depth first, roots in order), active or not.</summary>
    public Node? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private Node? FindByName(Node node, string name)
    {
        Counters.NodesVisited++;
        if (node.Name == name && !node.IsDestroyed) return node;
        foreach (var child in node.Children)
        {
            var found = FindByName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>"Name/rest/of/path": the first name is looked up anywhere in the scene, the rest under it.</summary>
    public Node? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        var start = FindByName(head);
        if (start == null || slash < 0) return start;
        return start.Find(path[(slash + 1)..]);
    }

    /// <summary>The first live component of type T in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Node.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Every component of type T, live or not, in the order they joined the scene.</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public void Destroy(Node node)
    {
        if (node.IsDestroyed) return;
        node.MarkDestroyed();
        foreach (var c in AllComponents(node)) c.IsDestroyed = true;
        _destroyNodes.Add(node);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.IsDestroyed = true;
        _destroyComponents.Add(component);
    }

    internal void OnSubtreeAttached(Node node)
    {
        foreach (var c in node.Components) Register(c);
        foreach (var child in node.Children.ToArray()) OnSubtreeAttached(child);
    }

    internal void OnComponentAdded(Component c) => Register(c);

    private void Register(Component c)
    {
        if (!_members.Add(c)) return;
        Counters.ComponentsJoined++;
        _components.Add(c);
        if (c.Node.ActiveInHierarchy) Activate(c);
    }

    internal void OnHierarchyActiveChanged(Node node, bool active)
    {
        foreach (var c in node.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active) Activate(c); else Deactivate(c);
        }
        foreach (var child in node.Children.ToArray())
            if (child.ActiveSelf) OnHierarchyActiveChanged(child, active);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!_members.Contains(c) || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Guard(c, "creation", static x => x.OnCreated());
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsLive)
        {
            c.IsLive = true;
            Guard(c, "enable", static x => x.OnEnabled());
            if (!c.IsStarted && _pendingStartSet.Add(c)) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        Guard(c, "disable", static x => x.OnDisabled());
        Runtime?.Scheduler.OnOwnerDeactivated(c);
    }

    /// <summary>Start hooks of components that became live since the last frame, in that order.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || !c.IsLive || c.IsDestroyed) continue;
            c.IsStarted = true;
            Guard(c, "start", static x => x.OnStarted());
        }
        _pendingStart.Clear();
        _pendingStartSet.Clear();
    }

    internal void RunFrame()
    {
        int n = _components.Count;
        if (_walk.Length < n) _walk = new Component[Math.Max(n, _walk.Length * 2)];
        _components.CopyTo(_walk);
        for (int i = 0; i < n; i++)
        {
            var c = _walk[i];
            if (c.IsLive && c.IsStarted && !c.IsDestroyed && FrameHookCache.Overrides(c.GetType())) Guard(c, "frame", static x => x.OnFrame());
        }
        Array.Clear(_walk, 0, n);
    }

    internal void Broadcast(Action<Component> hook)
    {
        foreach (var c in _components.ToArray())
            if (c.IsLive && !c.IsDestroyed) Guard(c, "broadcast", hook);
    }

    /// <summary>Carries out the destroys queued during the frame.</summary>
    internal void FlushDestroys()
    {
        // A destroy hook may queue further destroys: go on until nothing is left.
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) Finish(c);
            }
            if (_destroyNodes.Count > 0)
            {
                var nodes = _destroyNodes.ToArray();
                _destroyNodes.Clear();
                foreach (var node in nodes)
                {
                    foreach (var c in AllComponents(node).ToArray()) Finish(c);
                    node.DetachFromParentInternal();
                }
            }
        }
        // One pass over the ordered list for the whole batch rather than a search per component.
        if (_finished.Count > 0)
        {
            _components.RemoveAll(_finished.Contains);
            _finished.Clear();
        }
    }

    private void Finish(Component c)
    {
        if (c.IsLive) { c.IsLive = false; Guard(c, "disable", static x => x.OnDisabled()); }
        Guard(c, "destroy", static x => x.OnDestroyed());
        if (_members.Remove(c)) _finished.Add(c);
        c.Node.RemoveComponentInternal(c);
        Runtime?.Scheduler.OnOwnerDestroyed(c);
    }

    // A hook that throws is a bug in that component; the rest of the game goes on, and the log says who it was.
    private void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            if (Runtime != null) Runtime.Log.Error($"{hook} hook of {c} failed: {e}");
            else throw;
        }
    }

    private static IEnumerable<Component> AllComponents(Node node)
    {
        foreach (var c in node.Components) yield return c;
        foreach (var child in node.Children)
            foreach (var c in AllComponents(child)) yield return c;
    }
}
