using Game.Content;
using Game.UI;

namespace Desktop.Tests;

/// <summary>
/// The game looks for its content document at once and then once a second; the document the host fetched
/// while the window opened must be in at that first look, or the title waits a second for the next one.
/// </summary>
[Collection("window")]
public sealed class FirstFrameTitleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-first-title-").FullName;

    [Theory]
    [InlineData(null)] // the window, in real time
    [InlineData(5.0)]  // a timed run, in fixed steps
    public void The_title_comes_with_the_first_frame(double? seconds)
    {
        var log = new MemoryLog();
        using (var host = new GameHost(new HostOptions { DataDir = Path.Combine(_dir, $"data-{seconds}"), Seconds = seconds }, null, null, log))
        {
            host.Start();
            host.Step(1.0 / 60, 1.0 / 60, null);
            Assert.True(UIManager.Instance is { IsInitialized: true }, string.Join("\n", log.Warnings.Concat(log.Errors)));
            Assert.Contains("Initialize Mamagers", log.Infos);
            host.Runtime.Quit();
        }
    }

    // The window shows itself after the short hold, dark, while the game waits the rest of its second; a quit
    // meanwhile ends a game that never started: nothing was loaded, so nothing is saved over.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_does_not_answer_holds_back_the_window_only_briefly(bool quitWhileWaiting)
    {
        var log = new MemoryLog();
        var data = Path.Combine(_dir, $"silent-{quitWhileWaiting}");
        var silent = new SilentContent();
        var host = new GameHost(new HostOptions { DataDir = data, ContentDir = silent.Dir }, null, null, log);
        try
        {
            host.Start(GameHost.FirstFrameHold);
            Assert.False(host.SceneStarted);
            host.Step(1.0 / 60, 1.0 / 60, null);
            Assert.False(host.SceneStarted);
            Assert.Null(host.Runtime.Tree.FindComponent<FetchIndicator>());

            if (quitWhileWaiting) host.Runtime.RequestQuit();
            Thread.Sleep(GameHost.FirstDownloadWait);
            host.Step(1.0 / 60, 1.0 / 60, null);
            host.Runtime.Quit();

            Assert.Equal(!quitWhileWaiting, host.SceneStarted);
            // Without its document the game starts as it always did: the start picture, fetching.
            Assert.Equal(!quitWhileWaiting, host.Runtime.Tree.FindComponent<FetchIndicator>() is { IsSpinning: true });
            Assert.Equal(!quitWhileWaiting, log.Infos.Any(l => l.StartsWith("Save file path", StringComparison.Ordinal)));
        }
        finally
        {
            // The server's read is let go first, or stopping it would wait for that read.
            silent.Dispose();
            host.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
