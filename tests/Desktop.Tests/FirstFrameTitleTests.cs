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

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
