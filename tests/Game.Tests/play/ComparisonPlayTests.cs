/*
 * Plays a comparison case through the real screens: before picture with its banner, a tap, after
 * picture with its banner, then the question. AtBefore and AtPlaying bring a new game to the two
 * usual starting points, and each test goes on from there by taps and simulated time. The tests
 * also cover a second look at the before picture, the ways a case falls back to the title card,
 * and leaving before the question has come up. The waits matter, because the banner blocks taps
 * and the question follows it on a delay.
 */
using Engine.UI;
using Game.Play;
using Game.Tests.Support;

namespace Game.Tests.Play;

/// <summary>Comparison play on case 1 of <see cref="KindsContent"/>.</summary>
public class ComparisonPlayTests
{
    private static ComparisonPlayLayer Comparison(GameHarness g) => g.Node("PlayLayer").GetComponent<ComparisonPlayLayer>()!;

    private static bool Shown(GameHarness g, string path) => g.Node(path).ActiveInHierarchy;

    /// <summary>From the title to the before picture, with its "BEFORE" banner just started.</summary>
    private static GameHarness AtBefore(string? content = null)
    {
        var g = PlayDriver.NewGame(content ?? KindsContent.Document());
        PlayDriver.StartAt(g, KindsContent.ComparisonCase, 0);
        Assert.True(g.Until(() => Shown(g, "PlayLayer/BeforeImage"), 6), "the before picture never showed");
        return g;
    }

    /// <summary>Through the change to the after picture and the question, to play.</summary>
    private static GameHarness AtPlaying()
    {
        var g = AtBefore();
        // The first banner ignores taps for a time between 1 and 2.1 s, so a tap made sooner would
        // leave the before picture up.
        g.Seconds(2.1);
        g.Tap("PlayLayer/TouchBefore");
        PlayDriver.UntilQuestion(g, "PlayLayer", 3);
        // Play runs only once the question is closed; until then isPlaying is not a state the
        // callers can rely on.
        PlayDriver.CloseQuestion(g);
        return g;
    }

    [Fact]
    public void The_case_opens_on_the_before_picture_and_a_tap_after_the_banner_changes_to_the_after_picture_then_the_question()
    {
        using var g = AtBefore();
        var comparison = Comparison(g);
        Assert.Equal("illust/stage/case01_before", comparison.BeforeImage!.Sprite!.Name);
        Assert.Equal("BEFORE", g.Node("PlayLayer/Effect/Text").GetComponent<Text>()!.Value);
        Assert.Equal(ComparisonPlayLayer.TapToChange, comparison.TapText!.Value);
        Assert.False(Shown(g, "PlayLayer/btn_hint"));
        Assert.False(Shown(g, "PlayLayer/btn_before"));
        Assert.False(g.Game.isPlaying);
        // OverUI holds the title card when a case opens with one; a comparison opening must put
        // none there.
        Assert.Empty(g.Node("Canvas/OverUI").Children);

        // During the banner a tap on the picture changes nothing.
        g.Seconds(1);
        Assert.True(comparison.IsTouchBlocked);
        g.Tap("PlayLayer/TouchBefore");
        // 2.1 s in all since the before picture showed, which is past the block.
        g.Seconds(1.1);
        Assert.True(Shown(g, "PlayLayer/BeforeImage"));
        Assert.False(comparison.IsTouchBlocked);

        g.Tap("PlayLayer/TouchBefore");
        Assert.False(Shown(g, "PlayLayer/BeforeImage"));
        Assert.False(Shown(g, "PlayLayer/TapText"));
        Assert.True(Shown(g, "PlayLayer/btn_before"));
        Assert.True(Shown(g, "PlayLayer/btn_hint"));
        Assert.Equal("AFTER", g.Node("PlayLayer/Effect/Text").GetComponent<Text>()!.Value);
        // Together with the next two checks this bounds the delay: no question at 1.9 s after the
        // tap, but one before about 2.9 s.
        g.Seconds(1.9);
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"));
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 1), "the question did not follow the banner");
        // The first question of a comparison case comes up directly, without the periodic review count.
        Assert.Equal(0, PlayDriver.Play(g)._reviewCount);
    }

    [Fact]
    public void A_second_look_shows_the_before_picture_again_and_leaves_play_running()
    {
        using var g = AtPlaying();
        Assert.True(g.Game.isPlaying);

        g.Tap("PlayLayer/btn_before");
        Assert.True(Shown(g, "PlayLayer/BeforeImage"));
        Assert.True(Shown(g, "PlayLayer/TouchPlayBefore"));
        Assert.False(Shown(g, "PlayLayer/btn_before"));
        Assert.Equal(ComparisonPlayLayer.TapToReturn, Comparison(g).TapText!.Value);
        Assert.True(g.Game.isPlaying);

        // Not blocked by the running banner: the second look ends at once, and the banner starts from where it was.
        g.Seconds(0.25);
        // A quarter second in, the banner is still growing, so its height is neither 0 nor full.
        // That makes a restart from zero visible: with a height of 0.5 here, the frame after the
        // return tap must show at least 0.5.
        var effect = g.Node("PlayLayer/Effect");
        float height = effect.Rect.LocalScale.Y;
        Assert.InRange(height, 0.1f, 0.9f);
        g.Tap("PlayLayer/TouchPlayBefore");
        Assert.False(Shown(g, "PlayLayer/BeforeImage"));
        Assert.True(Shown(g, "PlayLayer/btn_before"));
        Assert.Equal("AFTER", g.Node("PlayLayer/Effect/Text").GetComponent<Text>()!.Value);
        g.Frame();
        Assert.True(effect.Rect.LocalScale.Y >= height);
        Assert.True(g.Game.isPlaying);

        // The question is still played by tapping the after picture.
        var s = PlayDriver.CurrentSection(g);
        // The answer position comes from the current section's data, so the tap stays right if the
        // case's content changes.
        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "ClearLayer", 2));
    }

    [Fact]
    public void The_next_question_of_the_case_keeps_the_before_button_and_the_next_case_has_none()
    {
        using var g = AtPlaying();
        var s = PlayDriver.CurrentSection(g);
        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "ClearLayer", 2));
        g.Seconds(2);
        // The Trap panel may or may not be there; the pattern also covers a null node, and the tap
        // is made only when the panel is showing.
        if (g.Rt.Tree.FindByPath("ClearLayer/Trap/btn_close") is { ActiveInHierarchy: true }) g.Tap("ClearLayer/Trap/btn_close");
        g.Seconds(0.6);
        g.Tap("ClearLayer/btn_next");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "NextLayer", 3));
        g.Seconds(0.3);
        g.Tap("NextLayer/btn_next");
        PlayDriver.UntilQuestion(g, "PlayLayer", 3);
        // Sections count from 0, so this is the second question. It comes without a new before
        // picture, yet the button for a second look must remain.
        Assert.Equal(1, g.Game.CurrentSection);
        Assert.True(Shown(g, "PlayLayer/btn_before"));
        Assert.False(Shown(g, "PlayLayer/BeforeImage"));

        g.Tap("QuestionDialog/btn_close");
        g.Seconds(1);
        g.Tap("PlayLayer/btn_back");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "StageSelectLayer", 2));
        // Index 5 is case 6, which has no comparison. The state is set directly and the layer
        // shown again, so a before button left over from the previous case would be caught.
        g.Game.SelectStageNumber = 5;
        g.Game.CurrentSection = 0;
        Game.UI.LayerManager.Instance!.SetLayer("PlayLayer");
        Assert.False(Shown(g, "PlayLayer/btn_before"));
    }

    [Fact]
    public void A_second_look_during_the_after_banner_still_brings_the_question()
    {
        using var g = AtBefore();
        g.Seconds(2.1);
        g.Tap("PlayLayer/TouchBefore");
        g.Seconds(0.5);
        // Half a second into the AFTER banner, this second look replaces it with another. The
        // question must still arrive, so it cannot hang on the first banner reaching its end.
        g.Tap("PlayLayer/btn_before");
        Assert.True(Shown(g, "PlayLayer/BeforeImage"));
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 3), "the question was lost with the first banner");
        g.Seconds(0.6);
        PlayDriver.CloseQuestion(g);
        // The question came up over the second look; closing it leaves the before picture there,
        // and this tap still has to end it.
        g.Tap("PlayLayer/TouchPlayBefore");
        Assert.True(Shown(g, "PlayLayer/btn_before"));
        Assert.True(g.Game.isPlaying);
    }

    /// <summary>
    /// Either condition alone must be enough to skip the comparison: the first row empties the
    /// picture but keeps the switch on, the second keeps the picture and turns the switch off.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_no_before_picture_or_the_switch_off_the_card_leads_straight_to_the_question(bool emptyIllust, bool switchOff)
    {
        var content = KindsContent.Document(doc =>
        {
            // Comparison stays true in the data; only the picture's name is emptied.
            if (emptyIllust) doc["Data"]![KindsContent.ComparisonCase]!["Illust"] = "";
        });
        using var g = PlayDriver.NewGame(content);
        g.StartToTitle();
        // Set between the title and the start button, so that the case already opens with the
        // switch off.
        if (switchOff) g.Game.iSComparison = false;
        g.Game.LastCompletedLevel = KindsContent.ComparisonCase;
        g.Game.LastCompletedSection = 0;
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        g.Frame();
        // The single child is the title card, absent from a comparison opening.
        Assert.Single(g.Node("Canvas/OverUI").Children);
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 5), "no question after the card");
        Assert.False(Shown(g, "PlayLayer/BeforeImage"));
        Assert.True(Shown(g, "PlayLayer/btn_hint"));
        // This route counts toward the periodic review, whereas a comparison opening leaves the
        // count at 0.
        Assert.Equal(1, PlayDriver.Play(g)._reviewCount);
    }

    [Fact]
    public void A_case_without_the_field_keeps_the_zoom_title()
    {
        using var g = PlayDriver.NewGame(KindsContent.Document());
        // Case 6 does not opt in.
        PlayDriver.StartAt(g, 5, 0);
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        g.Frame();
        Assert.Empty(g.Node("Canvas/OverUI").Children);
        Assert.True(g.Node("PlayLayer/TouchBlock").ActiveSelf);
        PlayDriver.UntilQuestion(g, "PlayLayer");
        Assert.False(Shown(g, "PlayLayer/BeforeImage"));
    }

    /// <summary>
    /// With false, back is pressed while the before picture waits for a tap; with true, 0.5 s into
    /// the AFTER banner, when the question is already due.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_the_before_picture_or_during_the_after_banner_drops_the_question_and_gives_the_header_back(bool changed)
    {
        using var g = AtBefore();
        g.Seconds(2.1);
        if (changed) g.Tap("PlayLayer/TouchBefore");
        g.Seconds(0.5);
        // The play screen's own buttons are hidden on the before picture; the header's back (and the back key) lead back.
        g.Node("Header").GetComponent<Game.Screens.Header>()!.OnPointerClickBtnBack();
        // Longer than the banner's delay of 1.9 to 2.9 s, so a question that was not dropped would
        // have appeared by now.
        g.Seconds(3);
        Assert.Equal("StageSelectLayer", PlayDriver.Layer(g));
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"));
        // ActiveSelf reads the button's own flag, whatever the state of its parent layer. The
        // before picture hides this button, and leaving must undo that.
        Assert.True(g.Node("PlayLayer/btn_hint").ActiveSelf);
    }
}
