using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Game.Core;
using Game.UI;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.Support;

/// <summary>
/// The whole game, headless: the real scene from the layouts, the real managers, a stepped clock,
/// an in-memory web server for the content, scripted outside services, and taps at node paths.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const string ContentUrl = "https://content.test/content.json";
    public const float FrameSeconds = 1f / 60;

    private readonly bool _ownsDataDir;

    /// <param name="wallClock">the calendar time of this run; null: the system's</param>
    /// <param name="notifications">the notification service to use; null: the recording double</param>
    public GameHarness(string? contentJson = null, string? dataDir = null, FakeHttp? http = null, bool serveContent = true,
        TimeProvider? wallClock = null, Func<GameRuntime, Sdk.Notifications.ILocalNotifications>? notifications = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("game-test-").FullName;
        Http = http ?? new FakeHttp();
        if (serveContent) Http.Serve("/content.json", contentJson ?? File.ReadAllText(Repo.ShippedContent));
        Rt = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = Repo.Assets,
            DataDir = DataDir,
            Log = Log,
            Input = Input,
            HttpHandler = Http,
            Reachability = () => Online,
            WallClock = wallClock,
        });
        Rt.SetService(new LaunchSettings { ContentUrl = ContentUrl });
        Rt.SetService(ScriptedServices.Create(Analytics, SecondAnalytics, notifications?.Invoke(Rt)));
        GameScene.Load(Rt);
    }

    public GameRuntime Rt { get; }
    public FakeHttp Http { get; }
    public MemoryLog Log { get; } = new();
    public ScriptedInput Input { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAnalytics SecondAnalytics { get; } = new();
    public string DataDir { get; }
    public bool Online { get; set; } = true;

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no GameManager in the scene");

    /// <summary>One frame. Network work already under way is let finish first, so results land deterministically.</summary>
    public void Frame()
    {
        SpinWait.SpinUntil(() => Rt.Http.Running <= Http.HeldCount, 2000);
        Rt.Step(1.0 / 60);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 10)
    {
        int frames = (int)Math.Round(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps until the title layer is shown (content in, save loaded).</summary>
    public void StartToTitle()
    {
        Assert.True(Until(() => Game.LoadDone && LayerManager.Instance?.LayerNanme == "TopLayer"), "the title never showed:\n" + string.Join("\n", Log.Lines.TakeLast(40)));
        Frames(2);
    }

    public Node Node(string path) => Rt.Tree.FindByPath(path) ?? throw new InvalidOperationException("no node at " + path);

    /// <summary>Presses at the centre of the node at <paramref name="path"/> for one frame, then releases.</summary>
    public void Tap(string path) => TapCanvas(Node(path).Rect.WorldCenter);

    /// <summary>A tap at a canvas point (units, origin at the centre, y up).</summary>
    public void TapCanvas(Vector2 canvasPoint)
    {
        var screen = Letterbox.Fit(Rt.ScreenSize, Canvas.DefaultReferenceSize).CanvasToScreen(canvasPoint);
        Input.Press(screen);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>The app ends as a player closing the window would: quit hooks, then gone.</summary>
    public void Quit()
    {
        Rt.Quit();
        Rt.Dispose();
    }

    public string SaveText => File.ReadAllText(Path.Combine(DataDir, "save.json"));

    public void Dispose()
    {
        Rt.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
