/*
 * Feeds JSON layouts to LayoutLoader and checks the nodes, component fields and references it
 * builds, the order in which files are attached, and what is reported and left out when a file is
 * broken. LayoutProbe is the target component: it has a field for each kind of value under test,
 * and it records what it could already see when its creation hook ran. Loader and LiveCanvas
 * supply the loader and the parent node that the Screen and Other texts hang under. The last two
 * tests split loading into Prepare and Attach, which must run in that order and attach once.
 */
using System.Numerics;
using Engine.Layout;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Layout;

public class LayoutLoaderTests
{
    /// <summary>
    /// Declaration order counts here: a layout may give the name or the number, so 1 must come out
    /// as SiteCondition.
    /// </summary>
    public enum Mode { CaseBackground, SiteCondition, Suspect }

    /// <summary>
    /// A plain class, not a component, so filling it proves that a nested JSON object is built
    /// field by field, node reference included.
    /// </summary>
    public sealed class Marker
    {
        public Node? Target;
        public Color Tint;
    }

    /// <summary>
    /// The protected field is set through the derived LayoutProbe, so the loader has to reach
    /// fields that are inherited and not public.
    /// </summary>
    public class LayoutProbeBase : Component
    {
        protected bool _fromBase;
        public bool FromBase => _fromBase;
    }

    public sealed class LayoutProbe : LayoutProbeBase
    {
        /// <summary>
        /// The starting value differs from what the Screen text gives, so true after a load can
        /// only come from the layout.
        /// </summary>
        private bool _isEffect = false;
        private Node[] _progressList = Array.Empty<Node>();
        /// <summary>
        /// The elements are components while the layout lists node paths, so each path must be
        /// turned into the Text on that node.
        /// </summary>
        public List<Text> Labels = new();
        public Mode _selectDialog;
        public Mode Other { get; set; }
        public int Count;
        public float Speed;
        public Vector2 At;
        public Color _progresOnColor;
        public Sprite? Picture;
        public string Story = "";
        public Marker? _marker;
        public Image? _cover;
        public Node? _canvas;
        public RectTransform? _contentRect;
        public Node? _sibling;
        private int _secret = 0;
        /// <summary>
        /// Written once by OnCreated and compared later, because the state at creation can't be
        /// observed after the load.
        /// </summary>
        public string? SeenAtCreation;

        public bool IsEffect => _isEffect;
        public Node[] ProgressList => _progressList;
        public int Secret => _secret;

        /// <summary>
        /// Joins three facts with bars: the wired cover's path, a node from the other file, and the
        /// number of labels. A missing node leaves its part blank instead of throwing, so a hook
        /// that ran too early shows up as a differing string.
        /// </summary>
        protected internal override void OnCreated() =>
            SeenAtCreation = $"{_cover?.Node.Path}|{Tree?.FindByPath("Canvas/Other/late")?.Path}|{Labels.Count}";
    }

    /// <summary>
    /// Stubs both resolvers: a sprite is named after the path asked for, which is also noted in the
    /// list if one is given, and only story/intro has a text. Registering this assembly is what
    /// lets layouts name LayoutProbe.
    /// </summary>
    private static LayoutLoader Loader(List<string>? spritePaths = null)
    {
        var texture = Texture.Empty("t");
        var loader = new LayoutLoader(new LayoutOptions
        {
            Sprites = p => { spritePaths?.Add(p); return new Sprite(texture, p); },
            Texts = p => p == "story/intro" ? "むかしむかし" : null,
        });
        loader.RegisterAssembly(typeof(LayoutLoaderTests).Assembly);
        return loader;
    }

    /// <summary>
    /// Must run before loading the Screen and Other texts, since both name Canvas as their parent
    /// and neither creates it.
    /// </summary>
    private static Node LiveCanvas(TestRuntime t)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        t.Runtime.Tree.AddRoot(canvas);
        return canvas;
    }

    /// <summary>
    /// Paths appear in several forms on purpose: from the root (Canvas/Screen/marks/0), from below
    /// the canvas (Screen/marks/0), from the node itself (./marks/1) and through its parent
    /// (../Screen/cover). Other/late and Other lie in the second file, so they can't be resolved
    /// from this text alone.
    /// </summary>
    private const string Screen = """
        {
          "parent": "Canvas",
          // comments and trailing commas are fine
          "root": {
            "name": "Screen",
            "rect": { "stretch": true, "pivot": [0.5, 1], "scale": [2, 3], "rotation": 15 },
            "components": {
              "LayoutProbe": {
                "_isEffect": true,
                "_fromBase": true,
                "_secret": 7,
                "_progressList": ["Canvas/Screen/marks/0", "./marks/1"],
                "Labels": ["Screen/marks/0", "Canvas/Screen/marks/1"],
                "_selectDialog": "Suspect",
                "Other": 1,
                "Count": 3,
                "Speed": 0.5,
                "At": { "x": 1, "y": -2 },
                "_progresOnColor": "#FF000080",
                "Picture": "illust/stage/case01",
                "Story": { "text": "story/intro" },
                "_marker": { "Target": "../Screen/cover", "Tint": [0, 0, 1] },
                "_cover": "Screen/cover",
                "_canvas": "Canvas",
                "_contentRect": "Other/late",
                "_sibling": "Other",
                "Enabled": true,
              },
            },
            "children": [
              { "name": "cover", "rect": { "pos": [0, -10], "size": [750, 100] }, "components": { "Image": { "Color": "#000000", "Enabled": false } } },
              { "name": "marks", "active": false, "children": [
                { "name": "0", "components": { "Text": { "Value": "一", "Alignment": "MiddleCenter" } } },
                { "name": "1", "components": { "Text": { "Value": "二" } } }
              ] }
            ]
          }
        }
        """;

    /// <summary>
    /// Listed after the Screen text in the batches, which makes the references to it point forward
    /// to a file that comes later.
    /// </summary>
    private const string Other = """
        { "parent": "Canvas", "root": { "name": "Other", "children": [ { "name": "late" } ] } }
        """;

    [Fact]
    public void A_batch_builds_nodes_fields_and_references_across_files_before_any_hook_runs()
    {
        using var t = new TestRuntime();
        var canvas = LiveCanvas(t);
        var sprites = new List<string>();
        var result = Loader(sprites).LoadAll(t.Runtime.Tree, new[] { ("screen.json", Screen), ("other.json", Other) });

        Assert.True(result.Ok, string.Join("\n", result.Errors.Select(e => e.Message)));
        var screen = canvas.Find("Screen")!;
        // Neither file gives an order, so the siblings keep the order of the batch.
        Assert.Equal(new[] { "Screen", "Other" }, canvas.Children.Skip(0).Select(c => c.Name));
        // "stretch": true stands for anchors from (0, 0) to (1, 1).
        Assert.Equal(Vector2.Zero, screen.Rect.AnchorMin);
        Assert.Equal(Vector2.One, screen.Rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 1), screen.Rect.Pivot);
        // The layout gives only two scale numbers, [2, 3], and z stays 1.
        Assert.Equal(new Vector3(2, 3, 1), screen.Rect.LocalScale);
        Assert.Equal(15, screen.Rect.LocalRotation);
        var cover = screen.Find("cover")!;
        Assert.Equal(new Vector2(750, 100), cover.Rect.SizeDelta);
        Assert.False(cover.GetComponent<Image>()!.Enabled);
        Assert.False(screen.Find("marks")!.ActiveSelf);
        // The lookup also covers an inactive parent: marks is switched off, yet its children are
        // built and can be found.
        Assert.Equal(TextAlign.MiddleCenter, screen.Find("marks/0")!.GetComponent<Text>()!.Alignment);

        var p = screen.GetComponent<LayoutProbe>()!;
        Assert.True(p.IsEffect);
        Assert.True(p.FromBase);
        Assert.Equal(7, p.Secret);
        Assert.Equal(new[] { screen.Find("marks/0"), screen.Find("marks/1") }, p.ProgressList);
        Assert.Equal(new[] { "一", "二" }, p.Labels.Select(l => l.Value));
        Assert.Equal(Mode.Suspect, p._selectDialog);
        // Given as the number 1 in the layout, where _selectDialog was given by name.
        Assert.Equal(Mode.SiteCondition, p.Other);
        Assert.Equal((3, 0.5f, new Vector2(1, -2)), (p.Count, p.Speed, p.At));
        // In #FF000080 the last pair is alpha: hex 80 is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p._progresOnColor);
        Assert.Equal("illust/stage/case01", p.Picture!.Name);
        // One entry means the resolver was asked exactly once for the single sprite in the batch.
        Assert.Equal(new[] { "illust/stage/case01" }, sprites);
        // The { "text": ... } form goes through the Texts resolver, so the field holds the
        // looked-up text and not the key.
        Assert.Equal("むかしむかし", p.Story);
        Assert.Same(cover, p._marker!.Target);
        Assert.Equal(new Color(0, 0, 1), p._marker.Tint);
        // The field type decides what a path yields: Screen/cover gives the Image here, while the
        // same node is given as a Node in the marker above.
        Assert.Same(cover.GetComponent<Image>(), p._cover);
        Assert.Same(canvas, p._canvas);
        Assert.Same(canvas.Find("Other/late")!.Rect, p._contentRect);
        Assert.Same(canvas.Find("Other"), p._sibling);

        // Creation ran once everything was attached and wired, the later file included.
        Assert.Equal("Canvas/Screen/cover|Canvas/Other/late|2", p.SeenAtCreation);
    }

    /// <summary>
    /// The files are passed in reverse, with orders 2, 1 and 0, and the parent of the first two
    /// exists only in the last. Play (1) must still come before Top (2) under Layers, so neither
    /// the parent lookup nor the sibling order may depend on the position in the batch.
    /// </summary>
    [Fact]
    public void Order_decides_the_sibling_order_and_files_can_hang_under_each_other()
    {
        using var t = new TestRuntime();
        var result = Loader().LoadAll(t.Runtime.Tree, new[]
        {
            ("b.json", """{ "parent": "Root/Layers", "order": 2, "root": { "name": "Top" } }"""),
            ("a.json", """{ "parent": "Root/Layers", "order": 1, "root": { "name": "Play" } }"""),
            ("root.json", """{ "order": 0, "root": { "name": "Root", "components": { "Canvas": {} }, "children": [ { "name": "Layers" } ] } }"""),
        });
        Assert.True(result.Ok, string.Join("\n", result.Errors.Select(e => e.Message)));
        var root = Assert.Single(t.Runtime.Tree.Roots);
        Assert.Equal(new[] { "Play", "Top" }, root.Find("Layers")!.Children.Select(c => c.Name));
        // The layout sets no rect for Root, so this size comes with its Canvas component.
        Assert.Equal(Canvas.DefaultReferenceSize, root.Rect.SizeDelta);
    }

    // File text, the file and node the message must name, and a word of the problem.
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "root": { "name": "A", "children": [ { "name": "b", "components": { "Buton": {} } } ] } }""", "A/b", "unknown component class Buton" },
        { """{ "root": { "name": "A", "components": { "Image": { "Colour": "#FFFFFF" } } } }""", "A", "unknown field Colour" },
        { """{ "root": { "name": "A", "components": { "Image": { "RaycastTarget": "yes" } } } }""", "A", "Image.RaycastTarget: expected a bool" },
        { """{ "root": { "name": "A", "components": { "LayoutProbe": { "Count": 1.5 } } } }""", "A", "LayoutProbe.Count: expected a int" },
        { """{ "root": { "name": "A", "components": { "LayoutProbe": { "_selectDialog": "Witness" } } } }""", "A", "is not one of Mode" },
        { """{ "root": { "name": "A", "components": { "Image": { "Color": "red" } } } }""", "A", "is not a colour" },
        { """{ "root": { "name": "A", "children": [ { "name": "b", "components": { "LayoutProbe": { "_cover": "A/nothing" } } } ] } }""", "A/b", "LayoutProbe._cover: no node at A/nothing" },
        { """{ "root": { "name": "A", "components": { "LayoutProbe": { "_cover": "A" } } } }""", "A", "has no Image" },
        { """{ "root": { "name": "A", "components": { "LayoutProbe": { "_progressList": ["A", "A/x"] } } } }""", "A", "_progressList[1]: no node at A/x" },
        { """{ "root": { "name": "A", "rect": { "size": [1, 2, 3] } } }""", "A", "rect.size" },
        { """{ "root": { "name": "A", "activ": false } }""", "A", "unknown key activ" },
        { """{ "parent": "Nowhere", "root": { "name": "A" } }""", "", "parent Nowhere not found" },
        { """{ "root": { "name": "A" }""", "", "not valid JSON" },
    };

    /// <summary>
    /// Each case loads one broken file into an empty scene. The expected node path is blank where
    /// the problem belongs to no node, as with a missing parent or text that isn't JSON. Values
    /// must fit exactly: 1.5 for an int is an error and isn't rounded, and a bad list element is
    /// named by its index, as in _progressList[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Problems_name_the_file_and_node_and_leave_the_file_out(string json, string nodePath, string problem)
    {
        using var t = new TestRuntime();
        var loader = Loader();
        // Load throws for its single file, whereas LoadAll collects the problems in its result.
        var e = Assert.Throws<LayoutException>(() => loader.Load(t.Runtime.Tree, "broken.json", json));
        Assert.Equal("broken.json", e.File);
        Assert.Equal(nodePath, e.NodePath);
        Assert.Contains(problem, e.Message);
        Assert.Contains("broken.json", e.Message);
        // A blank path is contained in any message, so checking it would prove nothing.
        if (nodePath.Length > 0) Assert.Contains(nodePath, e.Message);
        // Even when the fault lies in a child or a single field, no part of the file may stay in
        // the scene.
        Assert.Empty(t.Runtime.Tree.Roots);
    }

    /// <summary>
    /// Only base.json is faulty in itself, through the reference to Nope. under.json fails because
    /// its parent is in base.json and pointing.json because it refers to a node there, while
    /// fine.json has no tie to it and must load.
    /// </summary>
    [Fact]
    public void A_failed_file_takes_down_what_hangs_under_it_or_points_into_it_and_nothing_else()
    {
        using var t = new TestRuntime();
        var result = Loader().LoadAll(t.Runtime.Tree, new[]
        {
            ("base.json", """{ "root": { "name": "Base", "components": { "LayoutProbe": { "_sibling": "Nope" } } } }"""),
            ("under.json", """{ "parent": "Base", "root": { "name": "Under" } }"""),
            ("pointing.json", """{ "root": { "name": "Pointing", "components": { "LayoutProbe": { "_sibling": "Base" } } } }"""),
            ("fine.json", """{ "root": { "name": "Fine" } }"""),
        });
        // The root cause comes before its consequences, in the order of the batch.
        Assert.Equal(new[] { "base.json", "under.json", "pointing.json" }, result.Errors.Select(e => e.File));
        Assert.Equal("Fine", Assert.Single(t.Runtime.Tree.Roots).Name);
        var log = new MemoryLog();
        result.LogErrors(log);
        // The log has to say which file caused the failure, so a dependent file isn't mistaken for
        // the faulty one.
        Assert.True(log.Has("layout under.json: its parent Base is in base.json"));
        Assert.True(log.Has("layout pointing.json: it refers to nodes of base.json"));
    }

    /// <summary>
    /// Prepare takes the live tree on a worker thread but must not change it; the nodes join, and
    /// the creation hooks run, in Attach on the test's side.
    /// </summary>
    [Fact]
    public async Task A_batch_prepared_on_another_thread_joins_the_scene_only_when_attached_and_only_once()
    {
        using var t = new TestRuntime();
        var canvas = LiveCanvas(t);
        var loader = Loader();
        var batch = await Task.Run(() => loader.Prepare(t.Runtime.Tree, new[] { ("screen.json", Screen), ("other.json", Other) }));

        // The canvas is still childless and the only root, so nothing has leaked in before Attach.
        Assert.Empty(canvas.Children);
        Assert.Single(t.Runtime.Tree.Roots);
        var result = batch.Attach();
        Assert.True(result.Ok, string.Join("\n", result.Errors.Select(e => e.Message)));
        var p = canvas.Find("Screen")!.GetComponent<LayoutProbe>()!;
        Assert.Same(canvas, p._canvas);
        Assert.Equal("Canvas/Screen/cover|Canvas/Other/late|2", p.SeenAtCreation);
        // A second Attach must throw before it touches the tree, since the children checked next
        // are still just the two.
        Assert.Throws<InvalidOperationException>(() => batch.Attach());
        Assert.Equal(new[] { "Screen", "Other" }, canvas.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The batch was prepared against a canvas that is then destroyed. Attach must refuse it and
    /// not hang nodes under a parent that has left the scene.
    /// </summary>
    [Fact]
    public void A_prepared_batch_refuses_a_scene_whose_roots_changed_meanwhile()
    {
        using var t = new TestRuntime();
        var canvas = LiveCanvas(t);
        var batch = Loader().Prepare(t.Runtime.Tree, new[] { ("other.json", Other) });
        t.Runtime.Tree.Destroy(canvas);
        // The tree is stepped once after Destroy, so the canvas is gone from the roots before
        // Attach is tried.
        t.Runtime.Step(1 / 60.0);

        Assert.Throws<InvalidOperationException>(() => batch.Attach());
        Assert.Empty(t.Runtime.Tree.Roots);
    }
}
