using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Scene;
using Engine.Time;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// One running game: its scene, clock, scheduler and devices. The host calls <see cref="Step"/> once a
/// frame; tests call it directly with a fixed step. A frame runs, in this order: the clock advances,
/// finished HTTP requests are handed over, input is read, start hooks run, the pointer events are
/// dispatched, the frame hooks run, the scheduler ticks (delayed calls, routines, tweens), audio sweeps,
/// and queued destroys are carried out.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private static readonly AsyncLocal<GameRuntime?> CurrentRuntime = new();
    private readonly Dictionary<Type, object> _services = new();

    public GameRuntime(RuntimeOptions options)
    {
        CurrentRuntime.Value = this;
        Options = options;
        Log = options.Log ?? new ConsoleLog();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock, Log);
        Tree = new SceneTree(this);
        Input = new InputState();
        InputSource = options.Input;
        Assets = new AssetStore(options.AssetsRoot, Log);
        Prefs = new Preferences(Path.Combine(options.DataDir, "prefs.json"), Log);
        Http = new HttpService(options.HttpHandler, Log, Clock);
        Audio = new AudioSystem(options.AudioBackend, Log);
        Events = new EventSystem(this);
        UrlOpener = options.UrlOpener ?? new LoggingUrlOpener(Log);
        Reachability = options.Reachability ?? (() => true);
    }

    /// <summary>
    /// The runtime of the calling flow: the last one made or stepped on it. Services that the game reaches
    /// through a static accessor resolve through it, so two games in one process never see each other.
    /// </summary>
    public static GameRuntime? Current => CurrentRuntime.Value;

    /// <summary>Makes this runtime the current one of the calling flow (the host's thread, a test).</summary>
    public void MakeCurrent() => CurrentRuntime.Value = this;

    /// <summary>Per-game storage for objects that the game reaches statically (one shared instance per game).</summary>
    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void SetService<T>(T? value) where T : class
    {
        if (value == null) _services.Remove(typeof(T)); else _services[typeof(T)] = value;
    }

    public RuntimeOptions Options { get; }
    public ILogSink Log { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneTree Tree { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public AssetStore Assets { get; }
    public Preferences Prefs { get; }
    public HttpService Http { get; }
    public AudioSystem Audio { get; }
    public EventSystem Events { get; }
    public IUrlOpener UrlOpener { get; }
    public Func<bool> Reachability { get; }

    /// <summary>The calendar time. Frame logic keeps to <see cref="Clock"/>; only what outlives a run reads this.</summary>
    public TimeProvider WallClock => Options.WallClock ?? TimeProvider.System;

    public string DataDir => Options.DataDir;

    /// <summary>
    /// Sizes labels that grow with their text. The window replaces the estimate with its font as soon as the
    /// font is loaded, before the game starts.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The window's drawable size in pixels; the canvas is letterboxed into it.</summary>
    public Vector2 ScreenSize { get; set; } = new(450, 800);

    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Asked by the game (a quit button); the host closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame of <paramref name="delta"/>. <paramref name="realElapsed"/> defaults to the same.</summary>
    public void Step(TimeSpan delta, TimeSpan? realElapsed = null) =>
        Step(delta.TotalSeconds, (realElapsed ?? delta).TotalSeconds);

    /// <summary>One frame of <paramref name="seconds"/>; exact, where a TimeSpan would round 1/60 s down.</summary>
    public void Step(double seconds, double? realSeconds = null)
    {
        CurrentRuntime.Value = this;
        Clock.Advance(seconds, realSeconds ?? seconds);
        Http.Pump();
        Input.Update(InputSource);
        Tree.RunStarts();
        Events.Process();
        Tree.RunFrame();
        Scheduler.Tick();
        Audio.Update(Clock);
        Tree.FlushDestroys();
    }

    /// <summary>
    /// Hands the requests finished so far to the game outside a frame: for the host, before the scene
    /// starts, so that a download made while the window opened is in when the game first looks.
    /// </summary>
    public void HandOverFinishedRequests() => Http.Pump();

    /// <summary>Steps <paramref name="seconds"/> of game time in frames of 1/<paramref name="fps"/> s.</summary>
    public void Run(double seconds, int fps = 60)
    {
        var frames = (int)Math.Round(seconds * fps);
        for (int i = 0; i < frames; i++) Step(1.0 / fps);
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Tree.Broadcast(c => c.OnPaused(paused));
    }

    /// <summary>The app ends: every live component hears it once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Tree.Broadcast(c => c.OnQuitting());
    }

    public void Dispose()
    {
        Http.Dispose();
        Audio.Dispose();
    }
}
