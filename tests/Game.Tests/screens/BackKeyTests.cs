/*
 * Presses back on the play screen, first with a dialog over it and then with nothing in the way.
 * InPlay is the common start: it goes from the title into a question, closes the question dialog
 * and makes sure that play is on. A dialog counts as shown while its local Y is 0.
 */
using Game.Screens;
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>
/// The back key presses the on-screen back button, so it must not reach through whatever covers that button:
/// a question, a hint or the settings over the play screen.
/// </summary>
public class BackKeyTests
{
    /// <summary>
    /// Calls the handler directly instead of tapping the button, so a refusal has to come from the
    /// handler and not from the dialog catching the tap.
    /// </summary>
    private static void BackKey(GameHarness g) => g.Node("Header").GetComponent<Header>()!.OnPointerClickBtnBack();

    private static GameHarness InPlay()
    {
        var g = FlowFixture.Started();
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => g.Node("QuestionDialog").Rect.LocalPosition.Y == 0f && g.Game.isPlaying == false, 8));
        g.Seconds(1);
        g.Tap("QuestionDialog/btn_close");
        g.Seconds(1);
        Assert.True(g.Game.isPlaying);
        return g;
    }

    [Theory]
    [InlineData("PlayLayer/btn_question", "QuestionDialog")]
    [InlineData("PlayLayer/btn_hint", "HintDialog")]
    [InlineData("PlayLayer/btn_setting", "ConfigDialog")]
    public void Back_key_under_a_dialog_keeps_the_play_screen(string button, string dialog)
    {
        using var g = InPlay();
        g.Tap(button);
        g.Seconds(1);
        Assert.Equal(0f, g.Node(dialog).Rect.LocalPosition.Y);

        BackKey(g);
        g.Seconds(2);

        Assert.Equal("PlayLayer", FlowFixture.Current);
        // The key must not close the dialog either, so it is still in place after 2 s.
        Assert.Equal(0f, g.Node(dialog).Rect.LocalPosition.Y);
    }

    [Fact]
    public void Back_key_on_the_open_play_screen_goes_to_the_case_list()
    {
        using var g = InPlay();
        BackKey(g);
        g.Seconds(2);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);

        BackKey(g);
        g.Seconds(2);
        Assert.Equal("TopLayer", FlowFixture.Current);
    }
}
