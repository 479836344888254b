using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Sdk.Tests.Support;

/// <summary>
/// A runtime on a stepped clock with scripted input, the packaged assets (or none), a temporary data folder and
/// a switchable network. The window is letterboxed (450 × 900 around a 750 × 1334 canvas), so taps go through
/// the real screen-to-canvas conversion.
/// </summary>
public sealed class SdkRuntime : IDisposable
{
    public const float FrameSeconds = 1f / 60;

    /// <param name="dataDir">a folder to share with an earlier run (kept); null: a new temporary one</param>
    public SdkRuntime(bool packagedAssets = true, string? dataDir = null, TimeProvider? wallClock = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("sdk-test-").FullName;
        Runtime = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = packagedAssets ? RepoPaths.Assets : Path.Combine(DataDir, "no-assets"),
            DataDir = DataDir,
            Log = Log,
            Input = Input,
            Reachability = () => Online,
            WallClock = wallClock,
        });
        Runtime.ScreenSize = new Vector2(450, 900);
    }

    private readonly bool _ownsDataDir;

    public GameRuntime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLog Log { get; } = new();
    public string DataDir { get; }
    public bool Online { get; set; } = true;

    public void Frame() => Runtime.Step(FrameSeconds);

    public void Run(double seconds) => Runtime.Run(seconds);

    /// <summary>Presses and releases over the centre of <paramref name="node"/>, one frame each.</summary>
    public void Tap(Node node)
    {
        var screen = Canvas.LetterboxFor(node).CanvasToScreen(node.Rect.WorldCenter);
        Input.Press(screen);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>A game canvas with one full-screen button, added before the services draw anything.</summary>
    public (Node Canvas, List<string> Clicks) GameCanvasWithButton()
    {
        var canvas = new Node("GameCanvas");
        canvas.AddComponent<Canvas>();
        var button = new Node("btn_game");
        button.Rect.Stretch();
        button.AddComponent<Image>();
        var clicks = new List<string>();
        button.AddComponent(new ClickCounter(clicks));
        canvas.AddChild(button);
        Runtime.Tree.AddRoot(canvas);
        return (canvas, clicks);
    }

    /// <summary>The names of the sprites the frame would draw, in draw order.</summary>
    public List<string> DrawnSprites()
    {
        var list = new DrawList();
        DrawListBuilder.Build(Runtime.Tree, list);
        var names = new List<string>();
        foreach (var cmd in list.Items)
            if (cmd.Sprite != null) names.Add(cmd.Sprite.Name);
        return names;
    }

    public List<string> DrawnTexts()
    {
        var list = new DrawList();
        DrawListBuilder.Build(Runtime.Tree, list);
        var texts = new List<string>();
        foreach (var cmd in list.Items)
            if (cmd.Kind == DrawKind.Text && cmd.Text != null) texts.Add(cmd.Text);
        return texts;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    private sealed class ClickCounter(List<string> clicks) : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => clicks.Add(Name);
    }
}
