/*
 * Guards the player's progress against whatever can happen around a save: an early exit, a lost or
 * damaged file, added cases, bad records and two games in one folder. Record and SaveText build
 * save files in the exact layout the game writes, so a test can compare whole files as strings.
 * Most tests lay such files in a fresh folder, start a GameHarness there, and then look at the
 * records in memory, the log, or the files after a pause or quit. The last test leaves that path
 * and calls SaveManager.Save directly from several threads.
 */
using System.Net;
using Game.Core;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>Progress on disk survives kills, early leaves, a missing main file, new cases and damaged records.</summary>
public class SaveKeepingTests
{
    private static string NewDataDir() => Directory.CreateTempSubdirectory("save-keep-").FullName;

    /// <summary>
    /// The stage id defaults to n + 1, since records count from 0 and stages from 1: Record(3, 1)
    /// is level_number 3, stage_id 4, locked. Status 0 is open, 1 locked, 2 cleared.
    /// </summary>
    private static string Record(int n, int status, int clear = 0, string hint = "0,0,0,0", int? stageId = null) =>
        $"{{\"level_number\":{n},\"stage_id\":{stageId ?? n + 1},\"status\":{status},\"hint\":\"{hint}\",\"clearLevel\":{clear}}}";

    /// <summary>
    /// Key order and spacing must stay equal to the game's own output, because tests compare this
    /// text with written files. The counters differ from one another (2, 1, 4, 6, 5), so a mix-up
    /// between fields would show.
    /// </summary>
    private static string SaveText(params string[] records) =>
        "{\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true},\"game_manager\":{\"last_level_completed\":2," +
        "\"last_section_completed\":1,\"is_bgm\":true,\"class\":0,\"num_coins\":4,\"level_save_data\":[" + string.Join(",", records) +
        "],\"is_review_done\":true,\"is_tutorial_played\":true,\"review_count\":6,\"hint_count\":5}}";

    /// <summary>Two cleared cases and a third under way: the progress the tests below must never lose.</summary>
    private static readonly string Played = SaveText(Record(0, 2, 3, "1,0,0,0"), Record(1, 2, 3), Record(2, 0, 1, "0,1,0,0"));

    [Fact]
    public void A_clear_reaches_the_disk_in_the_frame_it_happens_in_one_write()
    {
        var dir = NewDataDir();
        using var g = new GameHarness(FlowFixture.Content(2), dir);
        g.StartToTitle();
        // Both files are removed after the start, so the contents checked below can only come from
        // the clear itself.
        File.Delete(Path.Combine(dir, "save.json"));
        File.Delete(Path.Combine(dir, "save_backup.json"));
        var writeLine = "I " + Path.Combine(dir, "save.json");
        // The log holds one such line for a write of save.json. Counting before and after lets the
        // test demand exactly one write, although the clear takes several snapshots.
        int writesBefore = g.Log.Lines.Count(l => l == writeLine);

        // The answer screen of the last question records the clear with several snapshots in one go.
        g.Enter("NextLayer", 0, 2);

        // Entering question index 2, the third and last, gives case 0 status 2 and clearLevel 3.
        // The same write must already show case 1 open with status 0.
        Assert.Contains(Record(0, 2, 3), g.SaveText);
        Assert.Contains("\"level_number\":1,\"stage_id\":2,\"status\":0", g.SaveText);
        Assert.Equal(g.SaveText, File.ReadAllText(Path.Combine(dir, "save_backup.json")));
        Assert.Equal(writesBefore + 1, g.Log.Lines.Count(l => l == writeLine));
    }

    public static TheoryData<string> BrokenMains => new() { "missing", "empty", "folder", "truncated" };

    [Theory]
    [MemberData(nameof(BrokenMains))]
    public void A_good_backup_is_read_when_save_json_is_missing_or_unreadable(string main)
    {
        var dir = NewDataDir();
        var mainPath = Path.Combine(dir, "save.json");
        File.WriteAllText(Path.Combine(dir, "save_backup.json"), Played);
        // "missing" has no branch on purpose of the data: nothing is created at mainPath, and only
        // the backup exists.
        switch (main)
        {
            case "empty": File.WriteAllText(mainPath, ""); break;
            case "folder": Directory.CreateDirectory(mainPath); break;
            case "truncated": File.WriteAllText(mainPath, Played[..100]); break;
        }

        using var g = new GameHarness(FlowFixture.Content(3), dir);
        g.StartToTitle();
        Assert.True(g.Log.Has("save_backup.json から復元"));
        Assert.Equal(5, g.Game.HintCount);
        Assert.Equal(StageStatus.Clear, g.Game.levelSaveDataList[1].Status);
        Assert.Equal(1, g.Game.levelSaveDataList[2].clearLevel);

        g.Quit();
        Assert.Equal(Played, File.ReadAllText(Path.Combine(dir, "save_backup.json")));
        // In the folder case mainPath is a directory and cannot be read as text, so there only the
        // backup is compared.
        if (main != "folder") Assert.Equal(Played, File.ReadAllText(mainPath));
    }

    /// <summary>
    /// The names are also the instructions: their beginning selects the network condition and their
    /// end selects background or quit. A new name must keep to those words, or it silently runs as
    /// a plain quit.
    /// </summary>
    public static TheoryData<string> EarlyLeaves => new()
    {
        "quit", "background", "server error then quit", "dropped connection then background", "offline dialog then quit",
    };

    [Theory]
    [MemberData(nameof(EarlyLeaves))]
    public void Leaving_before_the_save_is_loaded_writes_it_back_unchanged(string leave)
    {
        var dir = NewDataDir();
        File.WriteAllText(Path.Combine(dir, "save.json"), Played);
        File.WriteAllText(Path.Combine(dir, "save_backup.json"), Played);
        var http = new FakeHttp();
        if (leave.StartsWith("server error", StringComparison.Ordinal)) http.Serve("/content.json", "oops", HttpStatusCode.InternalServerError);
        if (leave.StartsWith("dropped", StringComparison.Ordinal) || leave.StartsWith("offline", StringComparison.Ordinal)) http.Offline = true;

        using var g = new GameHarness(dataDir: dir, http: http, serveContent: false);
        // The offline dialog needs the longer run of 33 seconds to appear; the other cases stop
        // after 3. LoadDone must still be false in all of them, otherwise the test would be about
        // leaving after the load.
        g.Seconds(leave.StartsWith("offline", StringComparison.Ordinal) ? 33 : 3);
        Assert.False(g.Game.LoadDone);
        // The dialog counts as open once its Y lies above -1000.
        if (leave.StartsWith("offline", StringComparison.Ordinal)) Assert.True(g.Node("OffLineDialog").Rect.LocalPosition.Y > -1000, "the offline dialog never opened");

        if (leave.EndsWith("background", StringComparison.Ordinal)) g.Rt.SetPaused(true);
        else g.Quit();

        // Saving before the load must not put a new game's defaults over the stored progress, so
        // both files have to equal the old text to the last character.
        Assert.Equal(Played, File.ReadAllText(Path.Combine(dir, "save.json")));
        Assert.Equal(Played, File.ReadAllText(Path.Combine(dir, "save_backup.json")));
    }

    [Fact]
    public void New_cases_get_records_of_their_own_and_everything_saved_stays()
    {
        var dir = NewDataDir();
        File.WriteAllText(Path.Combine(dir, "save.json"), Played);
        using var g = new GameHarness(FlowFixture.Content(5), dir);
        g.StartToTitle();

        Assert.True(g.Log.Has("新しい事件のセーブデータを追加: 2 件"));
        var gm = g.Game;
        // Three records meet five cases. Case 2 is still under way, so the added cases 3 and 4
        // begin locked.
        Assert.Equal([StageStatus.Clear, StageStatus.Clear, StageStatus.Open, StageStatus.Lock, StageStatus.Lock], gm.levelSaveDataList.Select(r => r.Status));
        Assert.Equal([3, 3, 1, 0, 0], gm.levelSaveDataList.Select(r => r.clearLevel));
        Assert.Equal("1,0,0,0", gm.levelSaveDataList[0].hints);
        Assert.Equal(4, gm.levelSaveDataList[3].stageId);
        Assert.Equal((2, 1, 5, 6, 4), (gm.LastCompletedLevel, gm.LastCompletedSection, gm.HintCount, gm.ReviewCount, gm.KeyCount));

        g.Quit();
        // The expected start is Played up to the end of its last record, then the two new records
        // and the closing bracket. Old records must thus stay untouched and in place, with the new
        // ones behind them.
        Assert.StartsWith(Played[..Played.IndexOf("],\"is_review_done\"", StringComparison.Ordinal)] + "," + Record(3, 1) + "," + Record(4, 1) + "]",
            File.ReadAllText(Path.Combine(dir, "save.json")));
    }

    [Fact]
    public void A_new_case_after_a_cleared_one_opens()
    {
        var dir = NewDataDir();
        // Here both saved cases are cleared and none is under way, so the first added case must
        // open and the second stay locked; otherwise the player would have nothing to play.
        File.WriteAllText(Path.Combine(dir, "save.json"), SaveText(Record(0, 2, 3), Record(1, 2, 3)));
        using var g = new GameHarness(FlowFixture.Content(4), dir);
        g.StartToTitle();
        Assert.Equal([StageStatus.Clear, StageStatus.Clear, StageStatus.Open, StageStatus.Lock], g.Game.levelSaveDataList.Select(r => r.Status));
    }

    [Fact]
    public void Damaged_records_are_read_by_case_and_repaired_and_the_rest_is_kept()
    {
        var dir = NewDataDir();
        // Case 1 appears twice, and the cleared version with clearLevel 2 wins over the open one
        // with 1. Entries with number -4, with a huge number, with no number, and the null belong
        // to no case and are dropped. Record 2 has status 9 and clearLevel -3, which become locked
        // and 0.
        File.WriteAllText(Path.Combine(dir, "save.json"), SaveText(
            Record(1, 0, 1),
            Record(0, 2, 3, "1,1,0,0"),
            Record(1, 2, 2),                                   // the same case again, with more progress
            Record(-4, 2, 3),
            "{\"level_number\":99999999999,\"stage_id\":1,\"status\":2,\"hint\":\"1,1,1,1\",\"clearLevel\":4}",
            "{\"stage_id\":3,\"status\":2}",
            Record(2, 9, -3),
            "null"));
        using var g = new GameHarness(FlowFixture.Content(4), dir);
        g.StartToTitle();

        var gm = g.Game;
        // Keys come out ascending although the file lists case 1 before case 0.
        Assert.Equal([0, 1, 2, 3], gm.levelSaveDatas.Keys);
        // The dictionary and the list must hold the same object, or a change made through one
        // would be missing from the other.
        Assert.Same(gm.levelSaveDatas[2], gm.levelSaveDataList[2]);
        Assert.Equal([StageStatus.Clear, StageStatus.Clear, StageStatus.Lock, StageStatus.Lock], gm.levelSaveDataList.Select(r => r.Status));
        Assert.Equal([3, 2, 0, 0], gm.levelSaveDataList.Select(r => r.clearLevel));
        Assert.Equal("1,1,0,0", gm.levelSaveDataList[0].hints);
        Assert.Equal(5, gm.HintCount);
        Assert.True(g.Log.Count("W save: ") >= 6, string.Join("\n", g.Log.Lines.Where(l => l.Contains("save: "))));
    }

    [Fact]
    public void The_log_gives_the_save_size_and_entries_never_its_text()
    {
        var dir = NewDataDir();
        var marker = new string('7', 50_000);
        // The long run of sevens sits in an extra key inside game_manager, so the file still
        // loads. Ten sevens in a row in the log would mean that save text leaked into it.
        File.WriteAllText(Path.Combine(dir, "save.json"), Played.Replace("\"class\":0", "\"class\":0,\"note\":\"" + marker + "\""));
        using var g = new GameHarness(FlowFixture.Content(3), dir);
        g.StartToTitle();
        Assert.True(g.Log.Has("entries: sound_manager, game_manager"));
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains("7777777777", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_games_saving_into_one_folder_never_fail_or_leave_a_torn_file()
    {
        var dir = NewDataDir();
        using var a = new GameHarness(FlowFixture.Content(2), dir);
        using var b = new GameHarness(FlowFixture.Content(2), dir);
        a.StartToTitle();
        b.StartToTitle();
        var managerA = FindSaveManager(a);
        var managerB = FindSaveManager(b);

        using var stop = new CancellationTokenSource();
        int torn = 0;
        // Reads the file over and over while both games write it. A read that collides with a
        // write may throw IOException and is skipped; what counts as torn is text that was read
        // but does not parse.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var text = File.ReadAllText(Path.Combine(dir, "save.json"));
                    if (!Engine.Json.JsonTree.TryParse(text, out _, out _)) Interlocked.Increment(ref torn);
                }
                catch (IOException) { }
            }
        });
        var writers = new[] { (a, managerA), (b, managerB) }.Select(pair => Task.Run(() =>
        {
            // Both games live in one process and b was made current last, so each writer first
            // selects the runtime its manager belongs to.
            pair.Item1.Rt.MakeCurrent();
            for (int i = 0; i < 150; i++) pair.Item2.Save();
        })).ToArray();
        // The order matters: the reader runs until both writers are done, and it is awaited before
        // torn is checked, so the count is final.
        await Task.WhenAll(writers);
        await stop.CancelAsync();
        await reader;

        Assert.Equal(0, torn);
        Assert.False(a.Log.Has("save failed") || b.Log.Has("save failed"), string.Join("\n", a.Log.Errors.Concat(b.Log.Errors)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    private static SaveManager FindSaveManager(GameHarness g)
    {
        // SaveManager.Instance is looked up after MakeCurrent, so that it gives this game's
        // manager and not the other's.
        g.Rt.MakeCurrent();
        return SaveManager.Instance ?? throw new InvalidOperationException("no SaveManager");
    }
}
