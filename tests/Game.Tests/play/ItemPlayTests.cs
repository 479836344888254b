/*
 * Plays questions answered by choosing a picture, on ItemPlayLayer with two choices and on
 * ShindanLayer with four. Both share one flow: a button in the select pop-up stores a pick, the
 * confirm pop-up shows it, yes leads to ClearLayer or MissLayer, and no returns to the choices.
 * Each step acts after a short delay, so the tests check both what is shown and when, and what
 * happens to taps made during a delay. AtQuestion starts a new game, opens the wanted question and
 * closes its dialog.
 */
using Engine.UI;
using Game.Play;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>Item choice and diagnosis play on the questions of <see cref="KindsContent"/>.</summary>
public class ItemPlayTests
{
    /// <summary>
    /// Stage and section count from 0, and the layer must be the one that fits the question's kind,
    /// since the wait is for the question on that layer.
    /// </summary>
    private static GameHarness AtQuestion(int stage, int section, string layer)
    {
        var g = PlayDriver.NewGame(KindsContent.Document());
        PlayDriver.StartAt(g, stage, section);
        PlayDriver.UntilQuestion(g, layer);
        PlayDriver.CloseQuestion(g);
        return g;
    }

    private static GameHarness AtItem() => AtQuestion(KindsContent.MixedCase, 0, "ItemPlayLayer");

    private static GameHarness AtDiagnosis() => AtQuestion(KindsContent.MixedCase, 2, "ShindanLayer");

    private static bool Shown(GameHarness g, string path) => g.Node(path).ActiveInHierarchy;

    /// <summary>Taps the buttons in turn, each after its pop-up has come up.</summary>
    private static void Press(GameHarness g, string layer, params string[] buttons)
    {
        foreach (var b in buttons)
        {
            g.Tap(layer + "/" + b);
            // Longer than the pop-up change and the verdict delay, both of which fall between 0.2
            // and 0.3 s, so the next button is already up, or the verdict shown, when this
            // returns.
            g.Seconds(0.4);
        }
    }

    /// <summary>
    /// The right item is number 2, button B. The last two rows change the pick after a no: A, no,
    /// B, yes must clear, so the verdict has to use the latest pick and not the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ItemSelect/btn_B", "ItemConfirm/btn_yes" }, "ClearLayer")]
    [InlineData(new[] { "ItemSelect/btn_A", "ItemConfirm/btn_yes" }, "MissLayer")]
    [InlineData(new[] { "ItemSelect/btn_A", "ItemConfirm/btn_no", "ItemSelect/btn_B", "ItemConfirm/btn_yes" }, "ClearLayer")]
    [InlineData(new[] { "ItemSelect/btn_B", "ItemConfirm/btn_no", "ItemSelect/btn_A", "ItemConfirm/btn_yes" }, "MissLayer")]
    public void An_item_pick_confirmed_is_judged_against_the_right_item(string[] buttons, string verdict)
    {
        using var g = AtItem();
        Press(g, "ItemPlayLayer", buttons);
        Assert.Equal(verdict, PlayDriver.Layer(g));
    }

    /// <summary>
    /// CorrectNumber is 3 here, which is button C; the other three buttons must all miss.
    /// </summary>
    [Theory]
    [InlineData("btn_C", "ClearLayer")]
    [InlineData("btn_B", "MissLayer")]
    [InlineData("btn_D", "MissLayer")]
    [InlineData("btn_A", "MissLayer")]
    public void A_diagnosis_pick_confirmed_is_judged_against_the_right_choice(string choice, string verdict)
    {
        using var g = AtDiagnosis();
        Press(g, "ShindanLayer", "ShindanSelect/" + choice, "ShindanConfirm/btn_yes");
        Assert.Equal(verdict, PlayDriver.Layer(g));
    }

    [Fact]
    public void The_pop_ups_change_on_their_delays_and_the_verdict_follows_the_confirmation_by_a_quarter_second()
    {
        using var g = AtItem();
        var layer = (ItemPlayLayer)LayerManager.Instance!.GetLayer("ItemPlayLayer")!;
        Assert.True(Shown(g, "ItemPlayLayer/ItemSelect"));
        Assert.Equal("illust/result/item_key", g.Node("ItemPlayLayer/ItemSelect/btn_A").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("illust/result/item_letter", g.Node("ItemPlayLayer/ItemSelect/btn_B").GetComponent<Image>()!.Sprite!.Name);

        g.Tap("ItemPlayLayer/ItemSelect/btn_B");
        // Picks count from 1: A is 1 and B is 2.
        Assert.Equal(2, layer._selectedItemNum);
        // The change is bracketed: the select pop-up is still up at 0.2 s and replaced at 0.3 s.
        g.Seconds(0.2);
        Assert.True(Shown(g, "ItemPlayLayer/ItemSelect"));
        Assert.False(Shown(g, "ItemPlayLayer/ItemConfirm"));
        g.Seconds(0.1);
        Assert.False(Shown(g, "ItemPlayLayer/ItemSelect"));
        Assert.True(Shown(g, "ItemPlayLayer/ItemConfirm"));
        Assert.Equal("illust/result/item_letter", g.Node("ItemPlayLayer/ItemConfirm/ImageBg/SelectedImage").GetComponent<Image>()!.Sprite!.Name);

        g.Tap("ItemPlayLayer/ItemConfirm/btn_yes");
        // The pick is cleared at the tap, while the verdict shows only later, so the verdict
        // cannot read this field when its delay ends.
        Assert.Equal(ItemPlayLayer.NoChoice, layer._selectedItemNum);
        g.Seconds(0.2);
        Assert.Equal("ItemPlayLayer", PlayDriver.Layer(g));
        g.Seconds(0.1);
        Assert.Equal("ClearLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void No_forgets_the_pick_and_brings_the_choices_back()
    {
        using var g = AtDiagnosis();
        var layer = (ShindanLayer)LayerManager.Instance!.GetLayer("ShindanLayer")!;
        Press(g, "ShindanLayer", "ShindanSelect/btn_C");
        Assert.Equal(3, layer._selectedItemNum);
        Assert.Equal("illust/result/item_glove", g.Node("ShindanLayer/ShindanConfirm/ImageBg/SelectedImage").GetComponent<Image>()!.Sprite!.Name);

        g.Tap("ShindanLayer/ShindanConfirm/btn_no");
        Assert.Equal(ItemPlayLayer.NoChoice, layer._selectedItemNum);
        // No is bracketed more tightly than yes: the confirmation still stands at 0.15 s and is
        // gone at 0.25 s.
        g.Seconds(0.15);
        Assert.True(Shown(g, "ShindanLayer/ShindanConfirm"));
        g.Seconds(0.1);
        Assert.False(Shown(g, "ShindanLayer/ShindanConfirm"));
        Assert.True(Shown(g, "ShindanLayer/ShindanSelect"));
        Assert.Equal("ShindanLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void A_second_yes_while_the_confirmation_leaves_changes_nothing()
    {
        using var g = AtItem();
        Press(g, "ItemPlayLayer", "ItemSelect/btn_A");
        g.Tap("ItemPlayLayer/ItemConfirm/btn_yes");
        // Three frames fall well inside the delay, so the confirm pop-up is still there to take a
        // second tap.
        g.Frames(3);
        // The pick is forgotten by now; a second verdict would judge item B, the right one.
        g.Tap("ItemPlayLayer/ItemConfirm/btn_yes");
        g.Seconds(0.3);
        Assert.Equal("MissLayer", PlayDriver.Layer(g));
        // The extra second catches a second verdict that would arrive late and replace the first.
        g.Seconds(1);
        Assert.Equal("MissLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void The_diagnosis_choices_show_the_four_pictures_and_the_counter_counts_the_case()
    {
        using var g = AtDiagnosis();
        string[] expected = { "item_key", "item_letter", "item_glove", "item_vial" };
        // Buttons A to D must show the pictures in the order of the data, because the right answer
        // is stored as a position.
        var shown = new[] { "A", "B", "C", "D" }.Select(c => g.Node("ShindanLayer/ShindanSelect/btn_" + c).GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(expected.Select(e => "illust/result/" + e), shown);
        Assert.Equal("illust/stage/case02_before", g.Node("ShindanLayer/StageImage").GetComponent<Image>()!.Sprite!.Name);
        // The last of three questions: two answered.
        Assert.Equal("2/3", g.Node("ShindanLayer/stage_clear/clear_text").GetComponent<Text>()!.Value);
        // Three pins, 120 apart and centred on 0: -120, 0 and 120.
        var pins = Enumerable.Range(0, 3).Select(i => g.Node("ShindanLayer/Progress/" + i).Rect.LocalPosition.X);
        Assert.Equal(new[] { -120f, 0f, 120f }, pins);
    }

    [Fact]
    public void An_item_case_opens_with_the_title_card_and_the_start_dialog_which_puts_the_question_up()
    {
        using var g = PlayDriver.NewGame(KindsContent.Document());
        PlayDriver.StartAt(g, KindsContent.MixedCase, 0);
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "ItemPlayLayer", 2));
        g.Frame();
        // The one child is the title card; it must be gone again by the time the question is up.
        Assert.Single(g.Node("Canvas/OverUI").Children);
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "StartDialog"), 5), "no start dialog after the card");
        Assert.Equal("0/3", g.Node("ItemPlayLayer/stage_clear/clear_text").GetComponent<Text>()!.Value);
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"));
        // Nothing is tapped here: the start dialog has to lead to the question by itself.
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 3), "the start dialog did not put the question up");
        Assert.Empty(g.Node("Canvas/OverUI").Children);
        Assert.Empty(g.Log.Errors);
    }

    [Fact]
    public void A_wrong_item_retried_comes_back_to_the_same_item_question()
    {
        using var g = AtItem();
        Press(g, "ItemPlayLayer", "ItemSelect/btn_A", "ItemConfirm/btn_yes");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "MissLayer", 1));
        g.Seconds(2);
        // The Trap panel is closed only when it is showing; a missing node fails the pattern too.
        if (g.Rt.Tree.FindByPath("MissLayer/Trap/btn_close") is { ActiveInHierarchy: true }) g.Tap("MissLayer/Trap/btn_close");
        g.Seconds(0.6);
        g.Tap("MissLayer/btn_next");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "RetryLayer", 3));
        g.Seconds(0.6);
        g.Tap("RetryLayer/btn_retry");
        PlayDriver.UntilQuestion(g, "ItemPlayLayer", 3);
        // Section 0 again: a miss must not move the case forward, and the choices must be open for
        // a new pick.
        Assert.Equal(0, g.Game.CurrentSection);
        Assert.True(g.Node("ItemPlayLayer/ItemSelect").ActiveInHierarchy);
    }

    [Fact]
    public void Back_during_the_confirmation_delay_drops_the_verdict()
    {
        using var g = AtItem();
        Press(g, "ItemPlayLayer", "ItemSelect/btn_B");
        g.Tap("ItemPlayLayer/ItemConfirm/btn_yes");
        // Tapped with no time in between, so the verdict is still pending. Item B is right, so a
        // verdict that survived would show as ClearLayer in place of the stage select.
        g.Tap("ItemPlayLayer/btn_back");
        g.Seconds(2);
        Assert.Equal("StageSelectLayer", PlayDriver.Layer(g));
    }
}
