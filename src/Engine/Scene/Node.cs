/*
 * Keeps the parent and child links of the scene tree and reports each structural or active change
 * to the SceneTree, which runs the component hooks. A node gets its Tree when it is made a root or
 * is placed under a node that has one, and until then no hooks run. Moves go through SetParent,
 * which updates the child lists first and only then the tree and the hooks. Destruction is split:
 * MarkDestroyed flags a subtree at once, and DetachFromParentInternal unlinks it when the tree
 * flushes its queue. Name lookups may use a cached index, so code that changes a child list, a
 * name or a destroyed flag must clear the parent's _byName.
 */
using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// One node of the scene tree: a name, a rectangle, ordered children and components.
/// A node is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;
    // Children by name, made when a long list of children is searched; dropped whenever they change.
    private Dictionary<string, Node>? _byName;
    /// <summary>
    /// Child count from which FindChild uses the index: 15 children are scanned, 16 are looked up
    /// in the dictionary.
    /// </summary>
    private const int IndexFrom = 16;

    public Node(string name)
    {
        _name = name;
        Rect = new RectTransform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            _name = value;
            // The parent's index is keyed by the old name and would keep finding this node under
            // it.
            if (Parent != null) Parent._byName = null;
        }
    }
    public Node? Parent { get; private set; }
    public SceneTree? Tree { get; private set; }
    public RectTransform Rect { get; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Computed on each call by walking up the parents. The topmost node counts as active only if
    /// it has a tree, so a detached subtree is inactive whatever its own flags say.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent == null ? Tree != null : Parent.ActiveInHierarchy);

    /// <summary>Activates or deactivates this node; components below hear enable and disable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        bool after = ActiveInHierarchy;
        // Under an inactive parent both values are false, so only the flag changes and no hooks
        // run; the flag takes effect once the parent becomes active.
        if (before != after) Tree?.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("component already belongs to a node");
        component.Attach(this);
        _components.Add(component);
        // Comes last because creation and enable hooks can run inside this call, and they need the
        // component attached and listed.
        Tree?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The component whose class is named exactly <paramref name="typeName"/>.</summary>
    public Component? GetComponentByTypeName(string typeName)
    {
        foreach (var c in _components)
            if (c.GetType().Name == typeName && !c.IsDestroyed) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Runs lazily, so the active check happens when enumeration begins. Children are walked from a
    /// snapshot, but components are not: adding or removing one on the node being enumerated makes
    /// the next step throw.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
        foreach (var child in _children.ToArray())
            foreach (var t in child.GetComponentsInChildren<T>(includeInactive))
                yield return t;
    }

    /// <summary>The descendant at a relative path such as "ConfirmDialog/btn_yes", or null.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and a leading slash still starts at
            // this node, not at the root.
            if (part.Length == 0) continue;
            if (part == "..") { current = current.Parent; if (current == null) return null; continue; }
            var next = current!.FindChild(part);
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first live child with this name, or null.</summary>
    public Node? FindChild(string name)
    {
        var counters = Tree?.Counters;
        if (_children.Count >= IndexFrom)
        {
            // An indexed lookup counts as one visit, even when the index has to be built first.
            if (counters != null) counters.NodesVisited++;
            return (_byName ??= IndexChildren()).GetValueOrDefault(name);
        }
        foreach (var child in _children)
        {
            if (counters != null) counters.NodesVisited++;
            if (child.Name == name && !child.IsDestroyed) return child;
        }
        return null;
    }

    private Dictionary<string, Node> IndexChildren()
    {
        var index = new Dictionary<string, Node>(_children.Count, StringComparer.Ordinal);
        // TryAdd keeps the first of several live children with the same name, which matches what
        // the plain scan returns.
        foreach (var child in _children)
            if (!child.IsDestroyed) index.TryAdd(child.Name, child);
        return index;
    }

    public void AddChild(Node child, int index = -1)
    {
        // Must be checked before anything moves: a cycle would make the walks up the parents
        // endless.
        if (child == this || IsAncestorOf(this, child)) throw new InvalidOperationException("a node cannot be its own ancestor");
        child.SetParent(this, index);
    }

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root of its tree).</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        var oldTree = Tree;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) Parent._byName = null;
        Parent?._children.Remove(this);
        if (Parent == null) oldTree?.RemoveRootInternal(this);
        Parent = parent;
        if (parent != null)
        {
            parent._byName = null;
            // The index applies after this node has left its old list, which matters when the
            // parent stays the same. A negative or too large index appends.
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        // A new parent brings its own tree, possibly none; with no parent the node stays in its
        // old tree as a root.
        var newTree = parent?.Tree ?? (parent == null ? oldTree : null);
        if (parent == null && newTree != null) newTree.AddRootInternal(this, index);
        if (newTree != oldTree) SetTreeRecursive(newTree, oldTree);
        bool isActive = ActiveInHierarchy;
        // Only for moves within one tree. When the tree changes, registration in SetTreeRecursive
        // activates the components instead.
        if (wasActive != isActive && newTree == oldTree) newTree?.OnHierarchyActiveChanged(this, isActive);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Tree?.Roots.ToList().IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._byName = null;
        Parent._children.Remove(this);
        // Clamped after removal: with three children, index 5 becomes 2, the last place.
        // SetAsLastSibling relies on this.
        index = Math.Clamp(index, 0, Parent._children.Count);
        Parent._children.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>"Root/Child/Leaf", for log lines.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Calls a method with no parameters, by name, on every component of this node that has it.</summary>
    public bool SendMessage(string methodName)
    {
        bool any = false;
        // A snapshot, since an invoked method may add components; the destroyed check inside the
        // loop skips those an earlier call destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = MethodCache.Find(c.GetType(), methodName);
            if (m == null) continue;
            any = true;
            // An exception from the method reaches the caller wrapped in a
            // TargetInvocationException, and the remaining components are not called.
            m.Invoke(c, null);
        }
        if (!any) Tree?.Runtime?.Log.Warning($"SendMessage {methodName} has no receiver on {Path}");
        return any;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        if (Parent != null) Parent._byName = null;
        // Each child clears this node's index through its Parent, so lookups below stop returning
        // flagged nodes at once.
        foreach (var child in _children) child.MarkDestroyed();
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// Only unlinks and runs no hooks; SceneTree.FlushDestroys finishes the subtree's components
    /// before calling it.
    /// </summary>
    internal void DetachFromParentInternal()
    {
        if (Parent != null)
        {
            Parent._byName = null;
            Parent._children.Remove(this);
        }
        else Tree?.RemoveRootInternal(this);
        Parent = null;
    }

    // Two passes, so that every node knows its tree before the first creation hook runs.
    private void SetTreeRecursive(SceneTree? tree, SceneTree? oldTree)
    {
        SetTreeOnly(tree);
        if (tree != null) tree.OnSubtreeAttached(this);
    }

    private void SetTreeOnly(SceneTree? tree)
    {
        Tree = tree;
        foreach (var child in _children) child.SetTreeOnly(tree);
    }

    internal void SetTreeForRoot(SceneTree? tree) => SetTreeRecursive(tree, Tree);

    /// <summary>
    /// True when node lies above candidate, so AddChild passes itself as candidate and the new
    /// child as node.
    /// </summary>
    private static bool IsAncestorOf(Node candidate, Node node)
    {
        for (var p = candidate.Parent; p != null; p = p.Parent)
            if (p == node) return true;
        return false;
    }

    /// <summary>World-space centre of the node's rectangle in canvas units.</summary>
    public Vector2 WorldCenter => Rect.WorldCenter;

    public override string ToString() => Path;
}
