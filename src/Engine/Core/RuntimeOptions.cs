using Engine.Audio;
using Engine.Input;
using Engine.Platform;

namespace Engine.Core;

/// <summary>What a host hands the runtime: where things are and which devices to use. Tests fill in fakes.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The packaged assets folder (pictures, sounds, layouts, settings records).</summary>
    public required string AssetsRoot { get; init; }

    /// <summary>The per-user data folder: save files, preferences, the log file.</summary>
    public required string DataDir { get; init; }

    public ILogSink? Log { get; init; }
    public IInputSource? Input { get; init; }

    /// <summary>The HTTP stack; tests pass an in-memory handler. Null: a real one with certificate validation on.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Null: the silent backend, which still counts play time.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>Opens an http or https address with the system; null: log only.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The calendar time, for what spans runs (booked notifications); null: the system's. Tests pass their own to move days.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Whether the internet is reachable; null: always reachable.</summary>
    public Func<bool>? Reachability { get; init; }
}
