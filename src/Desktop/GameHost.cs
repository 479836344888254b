using Desktop.Demo;
using Desktop.Scripting;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Desktop;

/// <summary>
/// Puts one game together for the window: the data folder, the log, the runtime with its devices, the
/// script, and the scene. Everything the window needs from the game goes through here, so the game's
/// start-up replaces the demo in <see cref="Start"/> and nothing else changes.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const string FontPath = "fonts/VL-Gothic-Regular.ttf";

    private readonly FileLog? _fileLog;

    /// <param name="options">the command line</param>
    /// <param name="deviceInput">the window's mouse and keyboard; a script takes their place</param>
    /// <param name="audio">makes the sound output with the host's log; null, or a null result: the silent one</param>
    /// <param name="log">null: the file log in the data folder</param>
    public GameHost(HostOptions options, IInputSource? deviceInput, Func<ILogSink, IAudioBackend?>? audio, ILogSink? log = null, string? assetsRoot = null)
    {
        Options = options;
        var bootLog = log ?? new ConsoleLog();
        DataDir = DataFolder.Resolve(options.DataDir, bootLog);
        if (log == null) _fileLog = new FileLog(DataDir);
        Log = log ?? _fileLog!;
        AssetsRoot = assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");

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
        });
    }

    public HostOptions Options { get; }
    public string DataDir { get; }
    public string AssetsRoot { get; }
    public ILogSink Log { get; }
    public GameRuntime Runtime { get; }
    public ScriptRunner? Script { get; }

    /// <summary>Builds the scene. The game's start-up goes here in place of the demo.</summary>
    public void Start() => DemoScene.Load(Runtime);

    /// <summary>One frame: the script's input for it, then the game's step, then the keys the host answers.</summary>
    public void Step(double seconds, double realSeconds, Action? toggleFullScreen)
    {
        Script?.BeforeStep(Runtime);
        Runtime.Step(seconds, realSeconds);
        if (Runtime.Input.KeyPressed("Escape")) Back();
        if (Runtime.Input.KeyPressed("F11")) toggleFullScreen?.Invoke();
    }

    public void BuildDrawList(DrawList list) => DrawListBuilder.Build(Runtime.Tree, list);

    /// <summary>Escape does what the on-screen back button does.</summary>
    public void Back()
    {
        Log.Info("back requested (Escape)");
        Options.BackRequested?.Invoke();
    }

    /// <summary>The shipped font's bytes, or null (logged) when it is missing: the game then runs without text.</summary>
    public byte[]? LoadFont()
    {
        var path = Path.Combine(AssetsRoot, FontPath);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read the font {path}: {e.Message}");
            return null;
        }
    }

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
        Runtime.Dispose();
        _fileLog?.Dispose();
    }
}
