/*
 * Checks that cloning a node copies its whole subtree and redirects references. A reference to
 * something inside the template must point at the matching part of the copy, while one to a node
 * outside stays as it is. Collections and plain serializable objects are copied, so changing the
 * copy leaves the template alone. Creation hooks of the copy run once it is active in a tree,
 * after the references are in place.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Scene;

public class NodeClonerTests
{
    /// <summary>
    /// A plain object rather than a component, used to check that references nested inside such an
    /// object are redirected too.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Node? Target;
        public int Number;
    }

    /// <summary>
    /// Holds one field for each kind of reference or value that the cloner has to deal with.
    /// </summary>
    private sealed class Holder : Component
    {
        public Node? _button;
        public Text? _label;
        public RectTransform? _rect;
        public List<Node> _nodes = new();
        public Node[] _array = Array.Empty<Node>();
        public Node? _outside;
        public Slot _slot = new();
        public Dictionary<string, int> _registrations = new();
        public int _value;
        public List<string> Created { get; } = new();

        /// <summary>
        /// Records the button's path at creation time, which shows whether the reference was
        /// already redirected when the hook ran.
        /// </summary>
        protected internal override void OnCreated() => Created.Add(_button?.Path ?? "none");
    }

    [Fact]
    public void Copies_point_at_their_own_parts_and_share_nothing_mutable_with_the_template()
    {
        using var t = new TestRuntime();
        var scene = new Node("Scene");
        t.Runtime.Tree.AddRoot(scene);
        var outside = new Node("outside");
        scene.AddChild(outside);
        var template = new Node("Listitem");
        // Inactive, so joining the tree runs no creation hooks on the template, and the copy
        // starts inactive as well.
        template.SetActive(false);
        template.Rect.AnchoredPosition = new Vector2(3, 4);
        var button = new Node("Button");
        var label = new Node("Label");
        template.AddChild(button);
        button.AddChild(label);
        var text = label.AddComponent<Text>();
        text.Value = "x";
        var holder = template.AddComponent<Holder>();
        holder._button = button;
        holder._label = text;
        holder._rect = label.Rect;
        holder._nodes.Add(label);
        // The list mixes a node inside the template with one outside, so each element has to be
        // decided on its own.
        holder._nodes.Add(outside);
        holder._array = new[] { button };
        holder._outside = outside;
        holder._slot = new Slot { Target = label, Number = 7 };
        holder._registrations["click"] = 1;
        holder._value = 42;
        scene.AddChild(template);

        var copy = NodeCloner.Clone(template, scene);
        var h = copy.GetComponent<Holder>()!;
        var cButton = copy.Find("Button")!;
        var cLabel = copy.Find("Button/Label")!;

        Assert.Equal("Scene/Listitem", copy.Path);
        Assert.Equal(new Vector2(3, 4), copy.Rect.AnchoredPosition);
        Assert.False(copy.ActiveSelf);
        Assert.Same(cButton, h._button);
        Assert.Same(cLabel.GetComponent<Text>(), h._label);
        Assert.Equal("x", h._label!.Value);
        Assert.Same(cLabel.Rect, h._rect);
        Assert.Equal(new[] { cLabel, outside }, h._nodes);
        Assert.Same(cButton, Assert.Single(h._array));
        Assert.Same(outside, h._outside);
        Assert.Same(cLabel, h._slot.Target);
        Assert.Equal(7, h._slot.Number);
        Assert.NotSame(holder._slot, h._slot);
        Assert.Equal(42, h._value);

        // Changes only the copy's collections; the template must still have its one registration
        // and two nodes.
        h._registrations["down"] = 2;
        h._nodes.Clear();
        Assert.Single(holder._registrations);
        Assert.Equal(2, holder._nodes.Count);

        Assert.Empty(h.Created);
        copy.SetActive(true);
        // The path alone would fit the template's button too, since both share a name and parent;
        // the Same check above tells them apart.
        Assert.Equal(new[] { "Scene/Listitem/Button" }, h.Created);
        Assert.Empty(holder.Created);
        Assert.False(holder.IsCreated);
    }

    [Fact]
    public void An_active_copy_runs_its_creation_hooks_as_it_joins_and_a_null_parent_makes_a_root()
    {
        using var t = new TestRuntime();
        var template = new Node("card");
        template.AddChild(new Node("Button"));
        var holder = template.AddComponent<Holder>();
        holder._button = template.Find("Button");

        // The template is in no tree yet, so a null parent leaves the copy without one and its
        // hooks do not run.
        var detached = NodeCloner.Clone(template, null);
        Assert.Null(detached.Tree);
        Assert.Empty(detached.GetComponent<Holder>()!.Created);

        // Joining as an active node runs the template's creation hook, which adds the first
        // "card/Button" entry.
        t.Runtime.Tree.AddRoot(template);
        // Now that the template is in a tree, a null parent makes the copy a second root of that
        // same tree.
        var copy = NodeCloner.Clone(template, null);
        Assert.Same(t.Runtime.Tree, copy.Tree);
        Assert.Equal(2, t.Runtime.Tree.Roots.Count);
        // The template's own creation is part of the state that is copied; the copy's follows it.
        Assert.Equal(new[] { "card/Button", "card/Button" }, copy.GetComponent<Holder>()!.Created);
        Assert.Same(copy.Find("Button"), copy.GetComponent<Holder>()!._button);
    }
}
