using Game.Tests.Play;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>After the last case the title's start must lead to a question that exists, however the answer screen is left.</summary>
public class LastCaseContinueTests
{
    [Fact]
    public void Leaving_the_last_answer_screen_by_the_list_continues_at_the_first_question_of_case_0()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2, sections: 3));
        g.Game.LastCompletedLevel = 1;
        g.Game.LastCompletedSection = 2;

        g.Enter("NextLayer", 1, 2);
        g.TapAndSettle("NextLayer/btn_list");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.Equal((0, 0), (g.Game.LastCompletedLevel, g.Game.LastCompletedSection));

        g.TapAndSettle("StageSelectLayer/btn_back");
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => FlowFixture.Current == "PlayLayer", 2));
        Assert.Equal((0, 0), (g.Game.SelectStageNumber, g.Game.CurrentSection));
        Assert.NotNull(PlayDriver.Play(g).currentSectionData);
    }
}
