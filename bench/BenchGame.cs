/*
 * Boots the whole game without a window and hands it to benchmarks ready to step. Start wires a
 * GameRuntime to the given content string, loads the scene and steps until GameManager reports its
 * load done. Enter then switches layers through the LayerManager singleton, so it needs a started
 * game. RepoRoot finds the assets and the shipped document, which ContentOf enlarges.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.UI;

namespace Bench;

/// <summary>The whole game headless on the repository's assets, its content served from memory.</summary>
internal static class BenchGame
{
    public static GameRuntime Start(string content, string dataDir)
    {
        var root = RepoRoot();
        var rt = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = Path.Combine(root, "assets"),
            DataDir = dataDir,
            Log = new QuietLog(),
            Input = new ScriptedInput(),
            HttpHandler = new OneDocument(content),
        });
        // No request leaves the process: OneDocument answers whatever address is asked.
        rt.SetService(new LaunchSettings { ContentUrl = "https://content.bench/content.json" });
        GameScene.Load(rt);
        // Up to 600 steps, 10 s of game time; the sleep gives work on other threads real time to
        // finish between steps.
        for (int i = 0; i < 600 && !(GameManager.Instance?.LoadDone ?? false); i++)
        {
            Thread.Sleep(1);
            rt.Step(1.0 / 60);
        }
        if (GameManager.Instance?.LoadDone != true) throw new InvalidOperationException("the content never arrived");
        rt.Run(0.5);
        return rt;
    }

    public static string ShippedContent() => File.ReadAllText(Path.Combine(RepoRoot(), "content", "content.json"));

    /// <summary>The shipped document with its cases repeated up to <paramref name="cases"/>, numbered on.</summary>
    public static string ContentOf(int cases)
    {
        var doc = JsonNode.Parse(ShippedContent())!.AsObject();
        var shipped = doc["Data"]!.AsArray();
        var data = new JsonArray();
        for (int i = 0; i < cases; i++)
        {
            // A JsonNode can have only one parent, so each case is cloned before it is added. With
            // 3 shipped cases, i = 4 copies the second and numbers it 5.
            var stage = shipped[i % shipped.Count]!.DeepClone().AsObject();
            stage["StageId"] = i + 1;
            data.Add(stage);
        }
        doc["Data"] = data;
        return doc.ToJsonString();
    }

    public static void Enter(GameRuntime rt, string layer)
    {
        LayerManager.Instance!.SetLayer(layer);
        rt.Step(1.0 / 60);
    }

    /// <summary>
    /// A root counts only if it holds Game.slnx, so a stale baked path falls through to the parents
    /// of the program's folder, then of the working directory.
    /// </summary>
    public static string RepoRoot()
    {
        var baked = typeof(BenchGame).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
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

    /// <summary>
    /// Errors are dropped too, so a failed load shows only as the exception from Start.
    /// </summary>
    private sealed class QuietLog : ILogSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
