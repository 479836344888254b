/*
 * Writes a save with a given continue point, starts the game on it and checks where the start
 * button leads. A point outside the content falls back to case 0, section 0, and a valid one is
 * kept.
 */
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class ContinuePointTests
{
    [Theory]
    [InlineData(0, 99, 0, 0)]
    [InlineData(99, 1, 0, 0)]
    [InlineData(-3, -1, 0, 0)]
    [InlineData(1, 2, 1, 2)]
    public void Start_keeps_a_continue_point_from_the_save_inside_the_content(int level, int section, int expectedLevel, int expectedSection)
    {
        var dir = Directory.CreateTempSubdirectory("continue-").FullName;
        // One record per shipped case: a save with fewer is taken for older content and starts again.
        int cases = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Repo.ShippedContent))!["Data"]!.AsArray().Count;
        // Doubled braces are literal ones in the interpolated pieces. The last piece is a plain
        // string, so its two braces close both objects.
        File.WriteAllText(Path.Combine(dir, "save.json"),
            $"{{\"game_manager\":{{\"last_level_completed\":{level},\"last_section_completed\":{section},\"level_save_data\":[" +
            string.Join(",", Enumerable.Range(0, cases).Select(i => $"{{\"level_number\":{i},\"stage_id\":{i + 1},\"status\":0,\"hint\":\"0,0,0,0\",\"clearLevel\":0}}")) + "]}}");
        // The save must be on disk before the harness starts the game on this folder.
        using var g = new GameHarness(dataDir: dir);
        g.StartToTitle();
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => LayerManager.Instance!.LayerNanme == "PlayLayer", 2));
        Assert.Equal(expectedLevel, g.Game.SelectStageNumber);
        Assert.Equal(expectedSection, g.Game.CurrentSection);
    }
}
