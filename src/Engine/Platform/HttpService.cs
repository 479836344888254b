using Engine.Core;

namespace Engine.Platform;

// Stub: the platform helper fills this in.
public sealed class HttpService : IDisposable
{
    public HttpService(HttpMessageHandler? handler, ILogSink log)
    {
        Handler = handler;
        Log = log;
    }

    internal HttpMessageHandler? Handler { get; }
    internal ILogSink Log { get; }

    /// <summary>Hands finished requests to the game; called by the runtime at the start of each frame.</summary>
    internal void Pump() { }

    public void Dispose() { }
}
