/*
 * Plays a case through to its answer and back to the case list, and checks which textures are
 * released on the way. The textures are fetched while their screens show them, and those same
 * objects are examined after the screen has changed. A second test ties the list of released
 * folders to the paths the screens load from.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Play;
using Game.Screens;
using Game.Tests.Play;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>A case's own pictures are let go when the game leaves the case, and kept through its verdicts.</summary>
public class CasePicturesTests
{
    [Fact]
    public void The_case_s_pictures_go_when_the_case_list_comes_and_the_screens_own_stay()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToPlaying(g);
        var illustration = Picture(g, "PlayLayer/StageImage");
        // The play screen's own background, the counterexample: it must outlive the case.
        var background = Picture(g, "PlayLayer/bg");
        var s = PlayDriver.CurrentSection(g);

        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        Assert.True(g.Until(() => FlowFixture.Current == "ClearLayer"));
        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("NextLayer", FlowFixture.Current);
        var answer = Picture(g, "NextLayer/answerImage");
        // The verdict and the answer come back to the case: nothing of it is let go yet.
        Assert.False(illustration.ReleaseRequested || answer.ReleaseRequested);

        g.TapAndSettle("NextLayer/btn_list");

        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.True(illustration.ReleaseRequested);
        Assert.True(answer.ReleaseRequested);
        Assert.False(background.ReleaseRequested);
        // The release must have been carried out by now, not only requested.
        Assert.False(illustration.HoldsPixels);
    }

    [Fact]
    public void The_folders_let_go_are_those_the_screens_load_a_case_s_pictures_from()
    {
        string[] loaded = [PlayFrame.StageImageFolder, PlayFrame.QuestionImageFolder, PlayFrame.ItemImageFolder, NextLayer.AnswerPicturePath];
        // Trailing slashes are trimmed and both sides sorted, so only the set of folders counts. A
        // new folder for case pictures must be added to both.
        Assert.Equal(loaded.Select(f => f.TrimEnd('/')).Order(), CasePictures.Folders.Order());
        Assert.DoesNotContain(StageSelectLayer.StageThumbnailPath.TrimEnd('/'), CasePictures.Folders);
    }

    /// <summary>
    /// Throws with the path when a picture is missing, so a renamed node isn't taken for a release
    /// failure.
    /// </summary>
    private static Texture Picture(GameHarness g, string path) =>
        g.Node(path).GetComponent<Image>()?.Sprite?.Texture ?? throw new InvalidOperationException("no picture at " + path);
}
