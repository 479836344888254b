using System.Security.Cryptography.X509Certificates;
using ContentServer;
using Engine.Core;

namespace Desktop;

/// <summary>
/// The content server inside the game's process: for a host that is not the game's own program (a test
/// process), or where a child process cannot be started. A class of its own, so that the web server's
/// libraries are loaded only when it is used.
/// </summary>
public sealed class InProcessContentServer : IEmbeddedServer
{
    private readonly Task<ContentServerHost?> _start;

    public InProcessContentServer(string contentDir, string dataDir, int port, ILogSink log)
    {
        _start = Task.Run(async () =>
        {
            try
            {
                return await ContentServerHost.StartAsync(new ContentServerOptions { ContentDir = contentDir, DataDir = dataDir, Log = log, Port = port })
                    .ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // The game still starts: the download fails and the offline dialog says so.
                log.Error($"content server did not start for {contentDir}: {e.Message}");
                return null;
            }
        });
        Ready = _start.ContinueWith(started => started.Result?.Certificate, TaskScheduler.Default);
    }

    public Task<X509Certificate2?> Ready { get; }

    public void Dispose()
    {
        // A host closed before its start still owns the server it began.
        if (_start.GetAwaiter().GetResult() is { } server) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
