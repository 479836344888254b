/*
 * Checks how the game leaves: by signal, by its time limit, or by refusing a data folder it cannot
 * use. Tests that must act while the game runs start a RunningGame, wait for a line that proves
 * the state they need, and only then signal it and read the exit code. Refusals end by themselves,
 * so those go through DesktopProcess.Run. A game ended by a signal reports 128 plus its number,
 * such as 143 for 15, and the save files show what leaving did or did not write.
 */
using Engine.Json;

namespace Desktop.Tests.Window;

/// <summary>Signals end the game as closing the window does; a data folder is used by one game, or refused.</summary>
[Collection("window")]
public sealed class QuitAndFolderTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-quit-").FullName;

    private string PathOf(string name) => Path.Combine(_dir, name);

    [WindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_quit_signal_saves_and_ends_the_game_with_128_plus_the_signal(int signal)
    {
        // A game started with the signal ignored (a background job, nohup) rightly keeps ignoring it.
        if (IgnoredByThisProcess(signal)) return;
        var data = PathOf("data");
        using var game = new RunningGame("--data-dir", data);
        Assert.True(game.WaitFor("Initialize Mamagers", StartTimeout), game.Output);
        // The game also saves while starting. That save must have appeared before it is deleted,
        // or it could arrive later and pass for the one written on quitting.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "save.json")), TimeSpan.FromSeconds(10)), game.Output);
        File.Delete(Path.Combine(data, "save.json"));

        game.Signal(signal);
        // The time is measured from this call, just after the signal. The wait allows 20 seconds,
        // so a slow exit still reports its code and output before the 10 second limit below fails
        // it.
        var (code, took) = game.WaitForExit(TimeSpan.FromSeconds(20));

        // Signals 15, 2 and 1 give 143, 130 and 129.
        Assert.True(code == 128 + signal, $"exit {code}:\n{game.Output}");
        Assert.True(JsonTree.TryParse(File.ReadAllText(Path.Combine(data, "save.json")), out _, out _));
        Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
    }

    [WindowTheory]
    [InlineData("closed")]
    [InlineData("SIGTERM")]
    public void Unreachable_content_then_leaving_keeps_the_earlier_save_byte_for_byte(string leave)
    {
        var data = PathOf("data");
        Directory.CreateDirectory(data);
        // Progress that differs from a new player's, so a save written from default state would
        // not compare equal.
        const string saved =
            "{\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true},\"game_manager\":{\"last_level_completed\":1,\"last_section_completed\":2," +
            "\"is_bgm\":true,\"class\":0,\"num_coins\":0,\"level_save_data\":[{\"level_number\":0,\"stage_id\":1,\"status\":2,\"hint\":\"1,0,0,0\",\"clearLevel\":3}," +
            "{\"level_number\":1,\"stage_id\":2,\"status\":0,\"hint\":\"0,0,0,0\",\"clearLevel\":2}],\"is_review_done\":false,\"is_tutorial_played\":true,\"review_count\":4,\"hint_count\":1}}";
        File.WriteAllText(Path.Combine(data, "save.json"), saved);
        File.WriteAllText(Path.Combine(data, "save_backup.json"), saved);

        string[] args = ["--data-dir", data, "--content-url", "https://127.0.0.1:9/content.json"];
        // With "closed" the game ends by itself after 3 seconds and returns 0. The signalled run
        // has no time limit, so only the signal can end it.
        using var game = new RunningGame(leave == "closed" ? [.. args, "--seconds", "3"] : args);
        // Leaving before the download has failed would not test the unreachable case.
        Assert.True(game.WaitFor("S3 Download Failure", StartTimeout), game.Output);
        if (leave == "SIGTERM") game.Signal(15);
        var (code, _) = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.Equal(leave == "SIGTERM" ? 143 : 0, code);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(data, "save.json")));
        Assert.Equal(saved, File.ReadAllText(Path.Combine(data, "save_backup.json")));
    }

    [WindowFact]
    public void A_window_whose_server_does_not_answer_shows_itself_and_a_signal_ends_it_unstarted()
    {
        // Declared before the game, so it is disposed after it: the game is gone before the pipe
        // is released and its folder deleted.
        using var silent = new SilentContent();
        var data = PathOf("data");
        using var game = new RunningGame("--data-dir", data, "--content-dir", silent.Dir);
        // The first frame (dark) comes while the game still waits for its document, and the signal ends it there.
        Assert.True(game.WaitFor("first frame drawn", StartTimeout), game.Output);
        game.Signal(15);
        var (code, _) = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(code == 143, $"exit {code}:\n{game.Output}");
        // Neither the log line nor the file may exist: the signal came before the game had got as
        // far as its save.
        Assert.DoesNotContain("Save file path", File.ReadAllText(Path.Combine(data, "game.log")));
        Assert.False(File.Exists(Path.Combine(data, "save.json")));
    }

    [WindowFact]
    public void A_data_dir_that_names_a_file_exits_2_and_touches_nothing()
    {
        var file = PathOf("not-a-folder");
        File.WriteAllText(file, "mine");

        var (code, output) = DesktopProcess.Run("--data-dir", file, "--seconds", "1");

        Assert.True(code == 2, output);
        Assert.Contains("is a file, not a folder", output);
        Assert.Equal("mine", File.ReadAllText(file));
        // The file is still the only entry, so the refused run left no log, save or folder beside
        // it.
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
    }

    [WindowFact]
    public void A_second_game_on_the_same_folder_says_it_is_in_use_and_leaves()
    {
        var data = PathOf("data");
        using var first = new RunningGame("--data-dir", data);
        Assert.True(first.WaitFor("Initialize Mamagers", StartTimeout), first.Output);
        // The first game's save must be on disk before it is read as the reference for the
        // comparison below.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "save.json")), TimeSpan.FromSeconds(10)), first.Output);
        var before = File.ReadAllText(Path.Combine(data, "save.json"));

        var (code, output) = DesktopProcess.Run("--data-dir", data, "--seconds", "1");

        Assert.True(code == 1, output);
        Assert.Contains("is in use by another game window", output);
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "save.json")));
        // The first game must have survived the refused one and still quit in the usual way.
        first.Signal(15);
        Assert.Equal(143, first.WaitForExit(TimeSpan.FromSeconds(20)).ExitCode);
    }

    /// <summary>
    /// An ignored signal stays ignored in the programs a process starts, so this process's own mask
    /// tells what the game will inherit.
    /// </summary>
    private static bool IgnoredByThisProcess(int signal)
    {
        // Without /proc there is no line to read, and the signal counts as not ignored.
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        // SigIgn is a hexadecimal mask in which signal n is bit n - 1. Signal 15 tests bit 14,
        // which is 0x4000, and signal 1 tests the lowest bit.
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
