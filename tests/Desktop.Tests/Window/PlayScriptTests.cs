namespace Desktop.Tests.Window;

[Collection("window")]
public sealed class PlayScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-play-").FullName;

    private string PathOf(string name) => Path.Combine(_dir, name);

    private static string Script(string name) => Path.Combine(DesktopProcess.RepoRoot, "docs", "scripts", name);

    [WindowFact]
    public void A_new_player_plays_the_first_case_in_the_window_and_comes_back_to_the_next()
    {
        // The README's scripts as they stand: their screenshots go where --shots says, nothing into the repository.
        var (code, output) = DesktopProcess.Run("--script", Script("first-case.txt"), "--data-dir", PathOf("data"), "--shots", _dir);
        Assert.True(code == 0, output);
        // The promotion came up over the title and the script closed it as a player would.
        Assert.Contains("in-house ad shown", output);
        Assert.Contains("in-house ad closed", output);
        var save = File.ReadAllText(Path.Combine(PathOf("data"), "save.json"));
        Assert.Contains("{\"level_number\":0,\"stage_id\":1,\"status\":2,\"hint\":\"0,0,0,0\",\"clearLevel\":3}", save);
        Assert.Contains("{\"level_number\":1,\"stage_id\":2,\"status\":0,", save);
        Assert.Contains("\"last_level_completed\":1,\"last_section_completed\":0", save);

        var stageList = Screenshot.Load(PathOf("15_stage_list.png"));
        Assert.True(stageList.ColourCount() > 20);
        var miss = Screenshot.Load(PathOf("07_miss.png"));
        var clear = Screenshot.Load(PathOf("05_clear.png"));
        Assert.NotEqual(miss.MeanLuma(), clear.MeanLuma());

        (code, output) = DesktopProcess.Run("--script", Script("come-back.txt"), "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        // Without --shots the screenshots go into the data folder.
        Assert.True(File.Exists(Path.Combine(PathOf("data"), "16_continue.png")));
        Assert.Contains("セーブデータを読み込み", output);
        Assert.Contains("Play_2_1", output);
    }

    [WindowFact]
    public void A_scripted_run_gives_the_same_screenshots_every_time_and_draws_only_those()
    {
        var runs = new[] { "one", "two" }.Select(run =>
        {
            Directory.CreateDirectory(PathOf(run));
            var (code, output) = DesktopProcess.Run("--script", Script("first-case.txt"), "--data-dir", PathOf("data-" + run), "--shots", PathOf(run));
            Assert.True(code == 0, output);
            return Directory.GetFiles(PathOf(run), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        }).ToList();

        Assert.True(runs[0].Count > 10);
        Assert.Equal(runs[0].Select(Path.GetFileName), runs[1].Select(Path.GetFileName));
        foreach (var (a, b) in runs[0].Zip(runs[1]))
            Assert.True(File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)), Path.GetFileName(a) + " differs between the runs");
        // The first frame, one a shot and the last: nothing in between.
        var log = File.ReadAllText(Path.Combine(PathOf("data-one"), "game.log"));
        var drawn = System.Text.RegularExpressions.Regex.Match(log, @", (\d+) drawn");
        Assert.True(drawn.Success, log);
        Assert.InRange(int.Parse(drawn.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, runs[0].Count + 2);
    }

    [WindowFact]
    public void A_shot_is_the_frame_that_asked_for_it_even_the_first()
    {
        // The window's loop steps one frame before it draws any: a shot asked for in that frame was written
        // from the next one, where the first download has come in and the loading screen is gone.
        // (A script that ended there would quit before stepping again.)
        File.WriteAllText(PathOf("first.txt"), "shot first.png\nwait 0.5\n");
        var (code, output) = DesktopProcess.Run("--script", PathOf("first.txt"), "--data-dir", PathOf("data-shot"), "--shots", _dir);
        Assert.True(code == 0, output);
        (code, output) = DesktopProcess.Run("--seconds", (1.0 / 60).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", PathOf("one-frame.png"), "--data-dir", PathOf("data-frame"));
        Assert.True(code == 0, output);
        Assert.True(File.ReadAllBytes(PathOf("first.png")).AsSpan().SequenceEqual(File.ReadAllBytes(PathOf("one-frame.png"))),
            "the first frame's shot is not the first frame");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
