/*
 * Runs the built game as a separate process, ended by a time limit or a script, and judges it by
 * exit code, console output, log, save and screenshots. DesktopProcess returns only once the game
 * has ended, so the files read afterwards are final. xUnit builds a new instance of the class for
 * each test, which gives each one its own temporary folder and so a game without an earlier save.
 */
namespace Desktop.Tests.Window;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, so these games do
/// not compete with those of the other window tests.
/// </summary>
[Collection("window")]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-game-").FullName;

    private string PathOf(string name) => Path.Combine(_dir, name);

    [WindowFact]
    public void A_fresh_start_fetches_the_content_from_the_embedded_server_and_shows_the_title()
    {
        // As a player starts it: the console stays quiet, the log file has every line.
        var (code, output) = DesktopProcess.RunExactly(["--seconds", "2", "--screenshot", PathOf("title.png"), "--data-dir", PathOf("data")]);
        // The output is passed as the message so that a failure shows what the game printed, not
        // just a wrong code.
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[info]", output);
        var log = File.ReadAllLines(Path.Combine(PathOf("data"), "game.log"));
        Assert.Matches(@"^\S+ \S+ \[info\] 謎解き事件簿 \d+\.\d+\.\d+", log[0]);
        Assert.Contains(log, l => l.EndsWith("### データ取得 成功", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("Initialize Mamagers", StringComparison.Ordinal));
        // Dragged smaller, the window stops where text is still readable.
        Assert.Contains(log, l => l.EndsWith($"window minimum size {DesktopGame.MinWindowWidth} × {DesktopGame.MinWindowHeight}", StringComparison.Ordinal));

        var shot = Screenshot.Load(PathOf("title.png"));
        // Colours are counted at 4 bits a channel, so close shades fall together and a blank
        // screen counts as 1.
        Assert.True(shot.ColourCount() > 20, "the screen is all but blank");
        // Quitting wrote the save, sound first.
        var save = File.ReadAllText(Path.Combine(PathOf("data"), "save.json"));
        Assert.StartsWith("{\"sound_manager\":", save);
        Assert.Equal(save, File.ReadAllText(Path.Combine(PathOf("data"), "save_backup.json")));
    }

    [WindowFact]
    public void A_promotions_file_that_promotes_nothing_leaves_the_title_free()
    {
        var content = PathOf("content");
        Directory.CreateDirectory(content);
        File.Copy(Path.Combine(DesktopProcess.RepoRoot, "content", "content.json"), Path.Combine(content, "content.json"));
        // The promotions file exists but is empty, which is a different case from a missing one.
        // It lies in a temporary content folder, so the repository's own content stays untouched.
        File.WriteAllText(Path.Combine(content, "inhouse_ad.json"), "");

        var (code, output) = DesktopProcess.Run("--content-dir", content, "--seconds", "2.5", "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        Assert.Contains("Initialize Mamagers", output);
        Assert.Contains("connecting.....", output);
        Assert.DoesNotContain("in-house ad shown", output);
    }

    [WindowFact]
    public void Without_a_server_the_game_waits_and_says_so_instead_of_failing()
    {
        var (code, output) = DesktopProcess.Run("--content-url", "https://127.0.0.1:9/content.json", "--seconds", "2", "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        Assert.Contains("S3 Download Failure", output);
        Assert.DoesNotContain("Initialize Mamagers", output);
    }

    [WindowFact]
    public void Sharing_from_the_settings_puts_the_text_and_link_on_the_clipboard_and_says_so()
    {
        // The script's shots name docs/screens/. With that prefix replaced, share_toast.png lands
        // in the temporary folder, where the last assertion loads it, and the repository is not
        // written to.
        var script = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, "docs", "screens", "share.txt"))
            .Replace("shot docs/screens/", "shot " + _dir + "/", StringComparison.Ordinal);
        File.WriteAllText(PathOf("share.txt"), script);
        var (code, output) = DesktopProcess.Run("--script", PathOf("share.txt"), "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        // This is the text the game wrote into its data folder; the script of the same name lies
        // one folder up.
        var shared = File.ReadAllText(Path.Combine(PathOf("data"), "share.txt"));
        Assert.Contains("の第1問に挑戦したよ！", shared);
        Assert.Contains("https://", shared);
        // Offscreen drawing has no clipboard; a display has.
        if (DesktopProcess.HasDisplay) Assert.Contains("share: text and link copied to the clipboard", output);
        Assert.True(Screenshot.Load(PathOf("share_toast.png")).ColourCount() > 20);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
