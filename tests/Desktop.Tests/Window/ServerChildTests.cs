using System.Text.RegularExpressions;

namespace Desktop.Tests.Window;

/// <summary>The game's content server runs as its child: started with it, never left behind, not started for another server.</summary>
[Collection("window")]
public sealed partial class ServerChildTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-server-").FullName;

    private string Data => Path.Combine(_dir, "data");

    [WindowTheory]
    [InlineData("closed")]
    [InlineData("SIGTERM")]
    [InlineData("SIGKILL")]
    public void The_server_ends_with_its_game_however_the_game_ends(string end)
    {
        using var game = new RunningGame(end == "closed" ? ["--data-dir", Data, "--seconds", "4"] : ["--data-dir", Data]);
        Assert.True(game.WaitFor("Initialize Mamagers", StartTimeout), game.Output);
        int server = ServerId();
        Assert.Contains(ContentServer.ContentServerChild.Flag, File.ReadAllText($"/proc/{server}/cmdline"));
        // The game reached its title: the content came from the child, and the game's own process has no web server.
        Assert.Contains("### データ取得 成功", Log());

        if (end == "SIGTERM") game.Signal(15);
        if (end == "SIGKILL") game.Signal(9);
        var (code, _) = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.Equal(end switch { "closed" => 0, "SIGTERM" => 143, _ => 137 }, code);
        if (end == "SIGKILL")
        {
            // Nobody is left to reap it: it must at least have stopped running.
            Assert.True(SpinWait.SpinUntil(() => !Running(server), TimeSpan.FromSeconds(10)), $"server {server} outlived its killed game");
        }
        else
        {
            Assert.False(File.Exists($"/proc/{server}/status"), $"server {server} is still there after its game ended");
            Assert.Matches(@"content server: peak memory \d+\.\d MiB", Log());
        }
    }

    // The game's lock on its folder goes with it: a server that went on would write its start-up profile into a
    // folder the next game may be starting in, and one held up by a request that never ends would run for ever.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)] // its content.json never read to the end
    public void The_server_of_a_killed_game_ends_at_once_and_writes_nothing_more(bool hungRequest)
    {
        using var silent = hungRequest ? new SilentContent() : null;
        string profile = Path.Combine(Data, JitProfile.ServerFileName);
        using var game = new RunningGame(hungRequest ? ["--data-dir", Data, "--content-dir", silent!.Dir] : ["--data-dir", Data]);
        Assert.True(game.WaitFor(hungRequest ? "first frame drawn" : "Initialize Mamagers", StartTimeout), game.Output);
        int server = ServerId();
        byte[]? before = File.Exists(profile) ? File.ReadAllBytes(profile) : null;

        game.Signal(9);
        game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(SpinWait.SpinUntil(() => !Running(server), TimeSpan.FromSeconds(10)), $"server {server} outlived its killed game");
        Thread.Sleep(200);
        Assert.Equal(before, File.Exists(profile) ? File.ReadAllBytes(profile) : null);
    }

    [WindowFact]
    public void A_server_that_dies_leaves_the_game_running_and_quitting_as_usual()
    {
        using var game = new RunningGame("--data-dir", Data);
        Assert.True(game.WaitFor("Initialize Mamagers", StartTimeout), game.Output);
        Assert.Equal(0, Kill(ServerId(), 9));

        Assert.True(game.WaitFor("content server stopped unexpectedly", TimeSpan.FromSeconds(20)), game.Output);
        game.Signal(15);
        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
        Assert.True(File.Exists(Path.Combine(Data, "save.json")));
    }

    [WindowFact]
    public void Another_content_address_starts_no_server()
    {
        var (code, output) = DesktopProcess.Run("--content-url", "https://127.0.0.1:9/content.json", "--seconds", "1", "--data-dir", Data);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("content server", Log());
    }

    private string Log() => File.ReadAllText(Path.Combine(Data, "game.log"));

    private int ServerId() => int.Parse(StartedAs().Match(Log()).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    // Gone, or a zombie waiting for whoever inherited it.
    private static bool Running(int pid)
    {
        try
        {
            var state = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("State:", StringComparison.Ordinal));
            return state != null && !state.Contains('Z');
        }
        catch (IOException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"content server: started as process (\d+)")]
    private static partial Regex StartedAs();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
