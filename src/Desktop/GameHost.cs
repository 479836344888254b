using System.Globalization;
using System.Runtime.InteropServices;
using Desktop.Demo;
using Desktop.Rendering;
using Desktop.Scripting;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Json;
using Engine.Layout;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Screens;
using Game.UI;
using Sdk;

namespace Desktop;

/// <summary>
/// Puts one game together for the window: the data folder, the log, the runtime with its devices, the
/// script, and the scene. Everything the window needs from the game goes through here, so the game's
/// start-up replaces the demo in <see cref="Start"/> and nothing else changes. What the scene waits for
/// (the content server, the scene's pictures, the scene's nodes themselves) starts in the background as
/// soon as the host is made, so that it runs while the window opens.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const string FontPath = "fonts/VL-Gothic-Regular.ttf";

    /// <summary>The layouts of what the first screen shows (the title under the header); only their pictures are decoded ahead.</summary>
    public static readonly string[] FirstScreenLayouts = ["00_canvas.json", "10_TopLayer.json", "20_header.json"];

    /// <summary>Fields of those layouts whose pictures wait until shown: the title's music button as it looks with the music off.</summary>
    public static readonly string[] LaterPictureFields = ["_bgmOff"];

    private readonly FileLog? _fileLog;
    private IEmbeddedServer? _server;
    private Uri? _embeddedContent;
    private bool _networkUnresponsive;
    private Task<(LayoutBatch Scene, SdkServices Services)>? _prepared;
    private LayoutBatch? _waitingScene;
    private System.Diagnostics.Stopwatch _firstDownload = new();
    private bool _sceneStarted;

    /// <param name="options">the command line</param>
    /// <param name="deviceInput">the window's mouse and keyboard; a script takes their place</param>
    /// <param name="audio">makes the sound output with the host's log; null, or a null result: the silent one</param>
    /// <param name="log">null: the file log in the data folder</param>
    public GameHost(HostOptions options, IInputSource? deviceInput, Func<ILogSink, IAudioBackend?>? audio, ILogSink? log = null, string? assetsRoot = null)
    {
        Options = options;
        var bootLog = log ?? new ConsoleLog();
        DataDir = DataFolder.Resolve(options.DataDir, bootLog);
        // A player's console stays quiet unless --verbose; game.log has every line either way.
        if (log == null) _fileLog = new FileLog(DataDir) { InfoOnConsole = options.Verbose };
        Log = log ?? _fileLog!;
        Log.Info($"{ProgramVersion.Title} {ProgramVersion.Text}, {RuntimeInformation.OSDescription} {RuntimeInformation.ProcessArchitecture}, data in {DataDir}");
        AssetsRoot = assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        // The server first, so that its process starts while the rest is made. Its port is chosen here, so
        // that the game can be built with its address while the server starts.
        if (!options.Demo && options.ContentUrl == null && FreeLoopbackPort() is { } port)
        {
            _embeddedContent = new Uri($"https://127.0.0.1:{port}/content.json");
            _server = StartServer(port);
        }

        IInputSource? input = deviceInput;
        if (options.ScriptPath != null)
        {
            var scripted = new ScriptedInput();
            Script = new ScriptRunner(LoadScript(options.ScriptPath), scripted, Log) { Debug = options.Debug };
            input = scripted;
        }

        Runtime = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = AssetsRoot,
            DataDir = DataDir,
            Log = Log,
            Input = input,
            AudioBackend = audio?.Invoke(Log),
            UrlOpener = new SystemUrlOpener(Log),
            // Content from elsewhere needs the network, and the screens say so when it is gone. The embedded
            // server needs none: a player without a connection still plays.
            Reachability = options.ContentUrl != null ? new NetworkProbe(Log).IsReachable : null,
        });

        if (!options.Demo)
        {
            if (_server != null && _embeddedContent != null)
            {
                Runtime.Http.HoldUntil(_server.Ready.ContinueWith(ready =>
                {
                    if (ready.Result is { } certificate) Runtime.Http.PinCertificate(certificate);
                }, TaskScheduler.Default));
                // The game's first download, and the reading of it, go on while the window opens.
                Runtime.Http.Prefetch(_embeddedContent, prepareBody: RemoteDataManager.Read);
            }
            // The scene's nodes are built on a worker while the window opens. Until Start takes them, nothing
            // else loads assets, touches the tree or sets the runtime's services.
            _prepared = Task.Run(() =>
            {
                JsonRecordReader.UseGenerated(GameRecords.Default);
                Runtime.Assets.Prefetch(ScenePictures.Names(Path.Combine(AssetsRoot, GameScene.LayoutFolder), FirstScreenLayouts, Log, LaterPictureFields));
                // The content document's reading made ready before its reply comes in.
                JsonRecordReader.Prepare(typeof(RemoteData));
                var scene = GameScene.Prepare(Runtime);
                // The desktop services read their files (the notification bookings) here, not in the scene's first hooks.
                return (scene, SdkServices.Desktop(Runtime));
            });
        }
    }

    public const int ScriptedSeed = 20261224;

    public HostOptions Options { get; }
    public string DataDir { get; }
    public string AssetsRoot { get; }
    public ILogSink Log { get; }
    public GameRuntime Runtime { get; }
    public ScriptRunner? Script { get; }

    /// <summary>Called once, after the step in which the game's screens came up (its title).</summary>
    public Action? TitleShown { get; set; }

    /// <summary>The address the content document comes from this run.</summary>
    public Uri? ContentUrl { get; private set; }

    /// <summary>Where a script's "shot NAME" is written: a relative name goes into --shots, else the data folder.</summary>
    public string ShotPath(string name) => Path.GetFullPath(Path.Combine(Options.ShotsDir ?? DataDir, name));

    /// <summary>The window's mouse and keyboard, for a host made before its window; a script keeps its place.</summary>
    public void UseDeviceInput(IInputSource deviceInput)
    {
        if (Script == null) Runtime.InputSource = deviceInput;
    }

    /// <summary>
    /// Builds the scene: the game, pointed at its content, or the engine's demo with --demo. The embedded
    /// server need not be up yet: the game's requests wait for it in the background, so the window draws
    /// and the scene is built while it starts.
    /// </summary>
    /// <param name="holdFirstFrame">in the window, how long this call waits for the content download it started
    /// while the window opened (at most <see cref="FirstDownloadWait"/>, the default). When the download is
    /// still out after that, the window draws dark frames, answers its close button and the quit signals, and
    /// <see cref="Step"/> starts the scene once the download is in or <see cref="FirstDownloadWait"/> has
    /// passed. A timed or scripted run always waits here, as its frames do.</param>
    public void Start(TimeSpan? holdFirstFrame = null)
    {
        if (Options.Demo)
        {
            DemoScene.Load(Runtime);
            _sceneStarted = true;
            return;
        }
        ContentUrl = ResolveContent();
        // A timed or scripted run is repeatable: the game's dice (which ad network shows, the order of the
        // answer choices) fall the same way each time.
        if (Options.FixedStep) Runtime.SetService(new Random(ScriptedSeed));
        Runtime.SetService(new LaunchSettings
        {
            ContentUrl = ContentUrl?.ToString(),
            ContentBaseUrl = ContentUrl != null ? new Uri(ContentUrl, "./").ToString() : null,
            Debug = Options.Debug,
        });
        var prepared = TakePrepared();
        if (prepared != null && Runtime.GetService<SdkServices>() == null) Runtime.SetService(prepared.Value.Services);
        _waitingScene = prepared?.Scene ?? GameScene.Prepare(Runtime);
        _firstDownload = System.Diagnostics.Stopwatch.StartNew();
        if (Options.FixedStep) AwaitNetwork();
        else NetworkSettles(holdFirstFrame is { } hold && hold < FirstDownloadWait ? hold : FirstDownloadWait);
        StartSceneWhenDownloaded();
        if (!_sceneStarted && !Runtime.QuitRequested)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"the content document is not in after {_firstDownload.Elapsed.TotalSeconds:0.000} s: the window shows itself meanwhile"));
    }

    /// <summary>Longest the game's start waits for the content document fetched while the window opened.</summary>
    public static readonly TimeSpan FirstDownloadWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long the window's first frame waits for that document: the local server's answer is in well
    /// within it, so that frame shows the title; past it the window shows itself, dark, until the game starts.
    /// </summary>
    public static readonly TimeSpan FirstFrameHold = TimeSpan.FromSeconds(0.25);

    /// <summary>False while the scene waits for the first download (see <see cref="Start"/>), and after a quit that came first.</summary>
    public bool SceneStarted => _sceneStarted;

    // The game looks for its content document at once and then once a second. The download started while
    // the window opened is usually in a few milliseconds after the scene is ready (the local server's answer
    // included); waited for and handed over before the scene starts, it is in at that first look, and the
    // title comes with the first frame instead of a second later. A timed or scripted run waits as its
    // frames do, so that it is the same every time; the window at most one such second. A game asked to
    // quit meanwhile never starts its scene: nothing was loaded, so nothing is saved over.
    private void StartSceneWhenDownloaded()
    {
        if (_waitingScene is not { } scene || Runtime.QuitRequested) return;
        if (!Options.FixedStep && Runtime.Http.Running > 0 && _firstDownload.Elapsed < FirstDownloadWait) return;
        _waitingScene = null;
        bool late = Runtime.Http.Running > 0;
        Runtime.HandOverFinishedRequests();
        GameScene.Attach(Runtime, scene);
        _sceneStarted = true;
        if (late) Log.Info(string.Create(CultureInfo.InvariantCulture, $"the game starts without its content document after {_firstDownload.Elapsed.TotalSeconds:0.000} s; it keeps looking"));
    }

    private (LayoutBatch Scene, SdkServices Services)? TakePrepared()
    {
        var prepared = _prepared;
        _prepared = null;
        return prepared?.GetAwaiter().GetResult();
    }

    // --content-url: any server, ordinary certificate checks, and no server of our own. Otherwise the game's
    // own content server runs on loopback, and exactly its certificate is trusted.
    private Uri? ResolveContent()
    {
        if (Options.ContentUrl != null)
        {
            if (Uri.TryCreate(Options.ContentUrl, UriKind.Absolute, out var given) && (given.Scheme == Uri.UriSchemeHttps || given.Scheme == Uri.UriSchemeHttp))
                return given;
            Log.Error("--content-url is not an http or https address: " + Options.ContentUrl);
            return null;
        }
        return _embeddedContent;
    }

    // Null (logged) on a machine without a usable loopback: the game then starts offline.
    private int? FreeLoopbackPort()
    {
        try
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Log.Error("content server did not start: no loopback port: " + e.Message);
            return null;
        }
    }

    // The game's own program runs the server as its child, so that the game's process carries no web server;
    // any other host (a test process), or a machine where the child cannot be started, runs it inside.
    private IEmbeddedServer StartServer(int port)
    {
        var contentDir = Path.GetFullPath(Options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name == "Desktop" && ContentServerProcess.ThisProgram() is { } program)
        {
            try
            {
                return ContentServerProcess.Start(program, contentDir, DataDir, port, Log);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning($"content server: its own process did not start ({e.Message}); it runs inside the game");
            }
        }
        return new InProcessContentServer(contentDir, DataDir, port, Log);
    }

    /// <summary>One frame: the script's input for it, then the game's step, then the keys the host answers.</summary>
    public void Step(double seconds, double realSeconds, Action? toggleFullScreen)
    {
        if (!_sceneStarted)
        {
            // Until the scene starts there is no game to step: the window only draws and listens.
            StartSceneWhenDownloaded();
            if (!_sceneStarted) return;
        }
        if (Options.FixedStep) AwaitNetwork();
        Script?.BeforeStep(Runtime);
        Runtime.Step(seconds, realSeconds);
        if (TitleShown is { } shown && UIManager.Instance is { IsInitialized: true })
        {
            TitleShown = null;
            shown();
        }
        if (Runtime.Input.KeyPressed("Escape")) Back();
        if (Runtime.Input.KeyPressed("F11")) toggleFullScreen?.Invoke();
    }

    /// <summary>Longest a timed or scripted frame waits for the network before it goes on.</summary>
    public static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(30);

    // A timed or scripted frame takes a fraction of a millisecond, a download tens of them: without this
    // a reply would land a different number of frames later on each run and machine (and a large document
    // would outlast the game's own patience). So, as the tests do, the frame waits for what is in flight,
    // and a reply is in the game the frame after it was asked for.
    // A server that never answers is waited for once; after that the run goes on at its own pace and the
    // game's time-outs deal with it.
    private void AwaitNetwork()
    {
        if (_networkUnresponsive || NetworkSettles(NetworkWait) || Runtime.QuitRequested) return;
        _networkUnresponsive = true;
        Log.Warning($"the network is still busy after {NetworkWait.TotalSeconds:0} s; the run no longer waits for it");
    }

    /// <summary>
    /// Waits until no request is on the network, at most <paramref name="limit"/>, and no longer once the game
    /// is asked to quit (a signal): false if one is still out.
    /// </summary>
    private bool NetworkSettles(TimeSpan limit)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Runtime.Http.Running > 0 && waited.Elapsed < limit && !Runtime.QuitRequested) Thread.Sleep(1);
        return Runtime.Http.Running == 0;
    }

    public void BuildDrawList(DrawList list) => DrawListBuilder.Build(Runtime.Tree, list);

    /// <summary>Escape does what the on-screen back button does.</summary>
    public void Back()
    {
        Log.Info("back requested (Escape)");
        if (Options.BackRequested != null)
        {
            Options.BackRequested();
            return;
        }
        // The header's back button runs what the current screen handed it.
        UIManager.Instance?._header?.GetComponent<Header>()?.OnPointerClickBtnBack();
    }

    /// <summary>The shipped font, or null (logged) when it is missing or broken: the game then runs without text.</summary>
    public MappedFontSource? LoadFont() => MappedFontSource.Open(Path.Combine(AssetsRoot, FontPath), Log);

    private List<ScriptCommand> LoadScript(string path)
    {
        try
        {
            return HostScript.Parse(File.ReadAllText(path), Log, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read the script {path}: {e.Message}");
            return new List<ScriptCommand>();
        }
    }

    public void Dispose()
    {
        // A host closed before its start lets the scene's build finish before the runtime under it goes.
        try
        {
            TakePrepared();
        }
        catch (Exception e)
        {
            Log.Warning("the scene was not built: " + e.Message);
        }
        Runtime.Dispose();
        _server?.Dispose();
        _server = null;
        _fileLog?.Dispose();
    }
}
