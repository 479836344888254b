/*
 * Drives a harnessed game onto the play screen, leaves it with the back button while a delayed
 * step is still due, then runs the clock past the moment that step would have fired and checks
 * that the stage list is still showing.
 */
using Game.Tests.Support;

namespace Game.Tests.Play;

/// <summary>Leaving the play screen with the back button drops what the screen still had scheduled.</summary>
public class LeavingPlayTests
{
    [Fact]
    public void Back_within_the_result_wait_stays_on_the_stage_list()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToPlaying(g);
        var s = PlayDriver.CurrentSection(g);

        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        g.Seconds(0.5);
        g.TapAndSettle("PlayLayer/btn_back");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);

        // Of the 1.2 s result wait 0.5 s had gone, so this runs well past its end; a surviving
        // step would switch to a result screen here.
        g.Seconds(1.5);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.False(PlayDriver.Play(g).AnswerIcon!.ActiveSelf);
        Assert.Equal(0, g.Game.GetAllClearCount());
    }

    [Fact]
    public void Back_during_a_new_case_title_brings_no_question_over_the_stage_list()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Enter("ScoreLayer", 1, 0);
        g.Seconds(2);
        g.TapAndSettle("ScoreLayer/btn_next");
        Assert.Equal("PlayLayer", FlowFixture.Current);
        g.Seconds(0.5);

        g.TapAndSettle("Header/btn_back");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);

        // The title brings the question up 3.8 s after entry, which this wait outlasts.
        g.Seconds(4);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"), "the question came up over the stage list");
    }
}
