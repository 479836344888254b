/*
 * Plays a case whose picture cannot be loaded and checks that the play screen shows an error panel
 * in place of the question, that the panel's button leads to the stage list, and that a loadable
 * case then opens without the panel.
 */
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Play;

public class MissingPictureTests
{
    [Theory]
    [InlineData("nowhere.png")]
    [InlineData("")]
    public void A_case_whose_illustration_cannot_be_loaded_says_so_and_leads_back_to_the_list_with_its_progress_untouched(string illust)
    {
        using var g = PlayDriver.NewGame(PlayDriver.Content(d => d["Data"]![0]!["Illust2"] = illust));
        g.StartToTitle();
        // A tuple compares by value, so one assert can check the four progress values together
        // later.
        var before = (g.Game.LastCompletedLevel, g.Game.LastCompletedSection, g.Game.GetAllClearCount(), g.Record(0).Status);
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        // Outlasts the 3.8 s title, so a question still on its way would be up by now.
        g.Seconds(4);

        Assert.True(g.Node("PlayLayer/PictureError").ActiveInHierarchy);
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"));
        Assert.False(g.Game.isPlaying);
        Assert.True(g.Log.Has("cannot be played without its illustration"));

        g.Tap("PlayLayer/PictureError/panel/btn_list");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "StageSelectLayer", 3));
        Assert.Equal(before, (g.Game.LastCompletedLevel, g.Game.LastCompletedSection, g.Game.GetAllClearCount(), g.Record(0).Status));

        // A case whose picture loads plays as before, with no message left over.
        g.Game.SelectStageNumber = 1;
        g.Game.CurrentSection = 0;
        g.Game.SelectStageName = "1";
        LayerManager.Instance!.SetLayer("PlayLayer");
        g.Frames(2);
        Assert.False(g.Node("PlayLayer/PictureError").ActiveInHierarchy);
    }
}
