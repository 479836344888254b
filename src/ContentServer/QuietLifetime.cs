using Microsoft.Extensions.Hosting;

namespace ContentServer;

/// <summary>
/// A host lifetime that leaves Ctrl+C, SIGTERM and SIGHUP to the program. The default one takes them for
/// itself and stops the server, so an embedded server went quiet while the game it serves kept running;
/// whoever owns the process stops the server when it ends.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
