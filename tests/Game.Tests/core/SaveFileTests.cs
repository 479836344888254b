/*
 * Checks, through the whole game, when the save is written to disk and what a later start makes of
 * it. Each test makes a fresh temporary folder, starts a GameHarness on it with generated content,
 * and goes as far as the title, where the saved state has been read. Quitting or pausing the
 * runtime then triggers a write, and the test looks at the files or starts a second game on the
 * same folder. That folder is the one thing the two games share, so whatever the second one knows
 * came from disk.
 */
using Game.Core;
using Game.Tests.Support;

namespace Game.Tests.Core;

public class SaveFileTests
{
    /// <summary>
    /// Builds a content document with as many cases as asked, StageId counting from 1, and two
    /// questions in each. TwoCaseContent(2) therefore gives StageId 1 and 2, which belong to save
    /// records 0 and 1.
    /// </summary>
    private static string TwoCaseContent(int cases) =>
        "{\"Data\":[" + string.Join(",", Enumerable.Range(1, cases).Select(i =>
            $"{{\"StageId\":{i},\"StageName\":\"c{i}\",\"Illust\":\"case01_before.png\",\"Illust2\":\"case01_after.png\",\"Section\":[{{\"SectionID\":1}},{{\"SectionID\":2}}]}}")) +
        "],\"StatusAndroid\":{},\"Status\":{}}";

    private static string NewDataDir() => Directory.CreateTempSubdirectory("save-test-").FullName;

    [Fact]
    public void Quitting_writes_both_files_sound_first_and_the_next_start_reads_them()
    {
        var dir = NewDataDir();
        // The block disposes the first game before the folder is read and before the second game
        // opens it.
        using (var g = new GameHarness(TwoCaseContent(2), dir))
        {
            g.StartToTitle();
            g.Game.HintCount = 2;
            g.Game.LastCompletedSection = 1;
            g.Game.levelSaveDataList[0].hints = "1,0,0,0";
            g.Quit();
        }
        var main = File.ReadAllText(Path.Combine(dir, "save.json"));
        Assert.Equal(main, File.ReadAllText(Path.Combine(dir, "save_backup.json")));
        // The sound entry has to come first in the text, so this compares the literal beginning
        // and not a parsed tree, where order would not show.
        Assert.StartsWith("{\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true},\"game_manager\":{", main);
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(dir)));

        using var again = new GameHarness(TwoCaseContent(2), dir);
        again.StartToTitle();
        Assert.True(again.Log.Has("セーブデータを読み込み"));
        Assert.Equal(2, again.Game.HintCount);
        Assert.Equal(1, again.Game.LastCompletedSection);
        Assert.Equal("1,0,0,0", again.Game.levelSaveDataList[0].hints);
    }

    [Fact]
    public void Going_to_the_background_writes_the_file()
    {
        var dir = NewDataDir();
        using var g = new GameHarness(TwoCaseContent(2), dir);
        g.StartToTitle();
        // With the file gone, the last check can pass only if pausing the game writes it anew.
        File.Delete(Path.Combine(dir, "save.json"));
        g.Rt.SetPaused(true);
        Assert.True(File.Exists(Path.Combine(dir, "save.json")));
    }

    [Fact]
    public void Num_coins_sets_both_counters_and_is_written_back()
    {
        var dir = NewDataDir();
        // The one number 7 has to arrive in both KeyCount and NumCoins. Record 1 carries status 3,
        // which reads as StageStatus.None and must go back to the file as 3, not be changed to
        // open or locked.
        File.WriteAllText(Path.Combine(dir, "save.json"),
            "{\"game_manager\":{\"num_coins\":7,\"level_save_data\":[{\"level_number\":0,\"stage_id\":1,\"status\":0,\"hint\":\"0,0,0,0\",\"clearLevel\":0},{\"level_number\":1,\"stage_id\":2,\"status\":3,\"hint\":\"0,0,0,0\",\"clearLevel\":0}]}}");
        using var g = new GameHarness(TwoCaseContent(2), dir);
        g.StartToTitle();
        Assert.Equal(7, g.Game.KeyCount);
        Assert.Equal(7, g.Game.NumCoins);
        Assert.Equal(StageStatus.None, g.Game.levelSaveDataList[1].Status);
        g.Rt.SetPaused(true);
        Assert.Contains("\"num_coins\":7", g.SaveText);
        Assert.Contains("\"status\":3", g.SaveText);
    }

    [Fact]
    public void More_records_than_cases_are_kept_and_written_back()
    {
        var dir = NewDataDir();
        // Five records, numbered 0 to 4, meet content of two cases. The three surplus ones must
        // stay in the list, and finding number 4 after the pause shows that the last of them was
        // written too.
        File.WriteAllText(Path.Combine(dir, "save.json"),
            "{\"game_manager\":{\"level_save_data\":[" +
            string.Join(",", Enumerable.Range(0, 5).Select(i => $"{{\"level_number\":{i},\"stage_id\":{i + 1},\"status\":0,\"hint\":\"0,0,0,0\",\"clearLevel\":0}}")) + "]}}");
        using var g = new GameHarness(TwoCaseContent(2), dir);
        g.StartToTitle();
        Assert.Equal(5, g.Game.levelSaveDataList.Count);
        g.Rt.SetPaused(true);
        Assert.Contains("\"level_number\":4", g.SaveText);
    }

    /// <summary>
    /// The texts cover an empty file, a cut one, a root that is a list, control characters, and
    /// valid JSON with values of the wrong kind at several depths. No backup is laid beside them,
    /// so the start must end as a new game: two records, the first open.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"sound_manager\":{\"is_music_on\":true},\"game_manager\":{\"last_level_compl")]
    [InlineData("[1,2]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"game_manager\":{\"hint_count\":\"five\",\"is_bgm\":3,\"level_save_data\":{\"a\":1}}}")]
    [InlineData("{\"game_manager\":{\"level_save_data\":[null,7,{\"level_number\":0,\"hint\":12}]}}")]
    [InlineData("{\"game_manager\":\"nothing\",\"sound_manager\":[]}")]
    public void Damaged_or_wrong_typed_files_never_crash_the_start(string text)
    {
        var dir = NewDataDir();
        File.WriteAllText(Path.Combine(dir, "save.json"), text);
        using var g = new GameHarness(TwoCaseContent(2), dir);
        g.StartToTitle();
        Assert.Equal(2, g.Game.levelSaveDataList.Count);
        Assert.Equal(StageStatus.Open, g.Game.levelSaveDataList[0].Status);
    }

    [Fact]
    public void A_damaged_main_file_is_rescued_from_the_backup_and_kept_aside()
    {
        var dir = NewDataDir();
        using (var g = new GameHarness(TwoCaseContent(2), dir))
        {
            g.StartToTitle();
            g.Game.HintCount = 9;
            g.Game.LastCompletedLevel = 1;
            g.Quit();
        }
        var good = File.ReadAllText(Path.Combine(dir, "save.json"));
        // Keeping the first half leaves JSON that never closes, while the backup written by the
        // same Quit stays whole.
        File.WriteAllText(Path.Combine(dir, "save.json"), good[..(good.Length / 2)]);

        using var again = new GameHarness(TwoCaseContent(2), dir);
        again.StartToTitle();
        Assert.True(again.Log.Has("save_backup.json から復元"));
        Assert.Equal(9, again.Game.HintCount);
        Assert.Equal(1, again.Game.LastCompletedLevel);
        // The checks below follow a new write, so they show that the damaged text still lies in
        // save.json.broken after save.json has become readable again.
        again.Rt.SetPaused(true);
        Assert.True(File.Exists(Path.Combine(dir, "save.json.broken")));
        Assert.True(Engine.Json.JsonTree.TryParse(again.SaveText, out _, out _));
    }
}
