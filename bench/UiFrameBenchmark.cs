/*
 * Times one frame of a synthetic screen built directly on the engine, with no game scene or
 * content. Setup builds the node tree through Add, starts the tweens and runs Frame until warm;
 * BenchmarkDotNet then calls Frame on that same live runtime. State carries over between calls,
 * with _frame driving the pointer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Bench;

/// <summary>
/// One frame of a busy UI screen: 500 nodes (panels under canvas groups, images, labels, a scroll list),
/// 40 endless tweens, the pointer moving over it; the runtime's step plus building the draw list.
/// Goal: well under 0.3 ms and nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(1.0 / 60);
    private GameRuntime _runtime = null!;
    private readonly ScriptedInput _input = new();
    private readonly DrawList _list = new();
    private string _dir = "";
    private int _frame;

    /// <summary>
    /// Counts the canvas and every node made by Add; the loop that fills the list relies on it to
    /// stop at 500.
    /// </summary>
    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("ui-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { AssetsRoot = _dir, DataDir = _dir, Log = new QuietLog(), Input = _input });
        _runtime.ScreenSize = new Vector2(450, 800);
        // 4 × 4 pixels at 4 bytes each make the 64.
        var sprite = new Sprite(new Texture(4, 4, new byte[64], "tile"), "tile");

        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        _runtime.Tree.AddRoot(canvas);
        NodeCount = 1;
        var tweened = new List<Node>();
        for (int p = 0; p < 9; p++)
        {
            var panel = Add(canvas, $"panel{p}", new Vector2(0, 600 - p * 140), new Vector2(700, 130));
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            panel.AddComponent<Image>().Sprite = sprite;
            for (int i = 0; i < 49; i++)
            {
                var item = Add(panel, $"item{i}", new Vector2(-330 + i * 14, 0), new Vector2(12, 100));
                if (i % 2 == 0) item.AddComponent<Image>().Color = new Color(0.8f, 0.3f, 0.3f);
                else item.AddComponent<Text>().Value = "証拠";
                // Items 0, 11, 22, 33 and 44 qualify, five a panel, so the first eight panels
                // supply all 40.
                if (tweened.Count < 40 && i % 11 == 0) tweened.Add(item);
            }
        }
        var view = Add(canvas, "ScrollView", new Vector2(0, -600), new Vector2(700, 100));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        // Content is four times the view's height. The tree has 453 nodes by now, so 47 rows
        // follow, sharing ten heights from 150 down to -120.
        var content = Add(view, "Content", Vector2.Zero, new Vector2(700, 400));
        scroll.Content = content;
        while (NodeCount < 500) Add(content, "row", new Vector2(0, 150 - (NodeCount % 10) * 30), new Vector2(680, 28)).AddComponent<Image>();

        for (int i = 0; tweened.Count < 40; i++) tweened.Add(canvas.Children[i % 9].Children[i]);
        for (int i = 0; i < tweened.Count; i++)
        {
            var node = tweened[i];
            // Even entries scale and odd ones fade, 20 of each. Endless loops keep all of them
            // running however many frames are measured.
            if (i % 2 == 0) node.Rect.DoScale(1.2f, 0.8f).SetLoops(-1, LoopType.Yoyo);
            else node.GetComponent<Graphic>()!.DoFade(0.2f, 1.1f).SetLoops(-1, LoopType.Yoyo);
        }
        // 120 frames are 2 s of game time, longer than one pass of either tween (0.8 s and 1.1 s),
        // so each has turned back at least once before measuring.
        for (int i = 0; i < 120; i++) Frame();
    }

    private Node Add(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var node = new Node(name);
        node.Rect.AnchoredPosition = pos;
        node.Rect.SizeDelta = size;
        parent.AddChild(node);
        NodeCount++;
        return node;
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        // x runs over 100 to 299 and y over 300 to 449, inside the 450 × 800 screen; the path
        // repeats every 600 frames.
        _input.Position = new Vector2(100 + (_frame % 200), 300 + (_frame % 150));
        _runtime.Step(Step);
        DrawListBuilder.Build(_runtime.Tree, _list);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed before its data folder is deleted; a folder that still cannot be removed is
        // left behind rather than failing the run.
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only errors are printed, so a broken setup is still seen.
    /// </summary>
    private sealed class QuietLog : ILogSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
