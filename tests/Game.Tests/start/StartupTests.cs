/*
 * Starts the game on the shipped content with an empty data directory and checks what a new player
 * meets at the title.
 */
using Game.Core;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Start;

public class StartupTests
{
    [Fact]
    public void Fresh_start_shows_the_title_once_the_content_is_in()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        Assert.Empty(g.Log.Errors);
        var gm = g.Game;
        Assert.True(gm.LoadDone);
        Assert.Equal(0, gm.KeyCount);
        Assert.Equal("0", gm.SelectStageName);
        Assert.Equal(StageStatus.Open, gm.levelSaveDataList[0].Status);
        // Without a save, the first case alone is open.
        Assert.All(gm.levelSaveDataList.Skip(1), r => Assert.Equal(StageStatus.Lock, r.Status));
        Assert.True(g.Node("TopLayer").ActiveInHierarchy);
        Assert.Equal(1, g.Log.Count("Initialize Mamagers"));
        // Fixes the order of the first two events and leaves later ones free.
        Assert.Equal(new[] { "app_open", "Top" }, g.Analytics.Events.Take(2));
        Assert.True(g.Analytics.CollectionEnabled);
    }
}
