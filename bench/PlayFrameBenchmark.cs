using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Play;
using Game.Ui;

namespace Bench;

/// <summary>
/// One frame of the play screen while the case's title sequence runs (zoom, "_EffectAmount" fading, plate
/// scaling): the whole game's update and the draw-list build, in the real scene with the shipped content.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    // The sequence runs 3.8 s: 200 frames fit after the first 0.1 s.
    private const int FramesPerInvoke = 200;

    private GameRuntime _rt = null!;
    private readonly DrawList _list = new();
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoRoot();
        _dataDir = Directory.CreateTempSubdirectory("bench-play-").FullName;
        var content = File.ReadAllText(Path.Combine(root, "content", "content.json"));
        _rt = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = Path.Combine(root, "assets"),
            DataDir = _dataDir,
            Log = new QuietLog(),
            Input = new ScriptedInput(),
            HttpHandler = new OneDocument(content),
        });
        _rt.SetService(new LaunchSettings { ContentUrl = "https://content.bench/content.json" });
        GameScene.Load(_rt);
        for (int i = 0; i < 600 && !(GameManager.Instance?.LoadDone ?? false); i++)
        {
            Thread.Sleep(1);
            _rt.Step(1.0 / 60);
        }
        if (GameManager.Instance?.LoadDone != true) throw new InvalidOperationException("the content never arrived");
        _rt.Run(0.5);
    }

    [IterationSetup]
    public void StartTitleSequence()
    {
        var gm = GameManager.Instance!;
        gm.SelectStageNumber = 0;
        gm.CurrentSection = 0;
        gm.SelectStageName = "0";
        LayerManager.Instance!.SetLayer("TopLayer");
        LayerManager.Instance.PreInitialize("PlayLayer");
        LayerManager.Instance.SetLayer("PlayLayer");
        // Past the first frames, where the sequence's tweens are made.
        _rt.Run(0.1);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    [InvocationCount(1)]
    public int FrameDuringTitleSequence()
    {
        int n = 0;
        for (int i = 0; i < FramesPerInvoke; i++)
        {
            _rt.Step(1.0 / 60);
            DrawListBuilder.Build(_rt.Tree, _list);
            n += _list.Count;
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static string RepoRoot()
    {
        var baked = typeof(PlayFrameBenchmark).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        if (baked != null && File.Exists(Path.Combine(baked, "Game.slnx"))) return baked;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the benchmarks from inside the repository");
    }

    private sealed class OneDocument(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }

    private sealed class QuietLog : ILogSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
