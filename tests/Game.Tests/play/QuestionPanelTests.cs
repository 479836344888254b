/*
 * Checks the panels round a question: the question dialog with its scrolling and height, the image
 * dialog that can follow it, and the title card that can come before it. The tests edit the
 * content or the play screen's switches first, since these are used on the way in, then start the
 * game and read the dialogs' nodes. Closing a question starts two timed steps that several waits
 * here rely on: the dimmer is gone after 0.3 s, when a picture may open, and play is given back at
 * 0.5 s.
 */
using Engine.UI;
using Game.Play;
using Game.Tests.Support;

namespace Game.Tests.Play;

public class QuestionPanelTests
{
    private static QuestionDialog Question(GameHarness g) => g.Node("QuestionDialog").GetComponent<QuestionDialog>()!;

    [Fact]
    public void The_question_dialog_shows_the_question_from_the_top_and_gives_play_back_half_a_second_after_close()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToQuestion(g);
        var dialog = Question(g);
        Assert.Equal(PlayDriver.CurrentSection(g).Question, dialog.QuestionText!.Value);
        // A scroll position of 1 is the top and 0 the bottom.
        Assert.Equal(1f, dialog.TextScroll!.VerticalNormalizedPosition);

        g.Tap("QuestionDialog/btn_close");
        // 0.45 s and then 0.55 s after the close lie on either side of the 0.5 s at which play
        // returns.
        g.Seconds(0.45);
        Assert.False(g.Game.isPlaying);
        g.Seconds(0.1);
        Assert.True(g.Game.isPlaying);
        Assert.False(g.Rt.Tree.FindByPath("Canvas/OverFade")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_long_question_scrolls_and_opens_at_its_top()
    {
        var longText = string.Concat(Enumerable.Repeat("長い問題文がここに続いている。\n", 20));
        var content = PlayDriver.Content(doc => PlayDriver.Section(doc, 0, 0)["Question"] = longText);
        using var g = PlayDriver.NewGame(content);
        PlayDriver.StartToQuestion(g);
        var scroll = Question(g).TextScroll!;

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // The position can only drop below 1 if the text is taller than its view, so this also
        // proves there is something to scroll.
        scroll.ScrollBy(200);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
    }

    [Theory]
    [InlineData("犯人はどこ？", 1)]
    [InlineData("資産家の黒川氏が書斎で倒れているのが見つかった。\n事件が起きた時刻を教えてくれるものはどこ？", 4)]
    [InlineData(null, 40)]
    public void The_question_dialog_is_as_tall_as_its_question_within_its_limits(string? question, int lines)
    {
        // Attribute arguments must be constants, so the long text is built here from a null row:
        // 40 repeats, enough to pass the maximum height.
        question ??= string.Concat(Enumerable.Repeat("長い問題文がここに続いている。\n", lines));
        var content = PlayDriver.Content(doc => PlayDriver.Section(doc, 0, 0)["Question"] = question);
        using var g = PlayDriver.NewGame(content);
        PlayDriver.StartToQuestion(g);
        var dialog = g.Node("QuestionDialog").Rect;
        var view = g.Node("QuestionDialog/explane").Rect;
        var text = g.Node("QuestionDialog/explane/Text").GetComponent<Text>()!;
        var measurer = g.Rt.TextMeasurer;
        // Wrapped line count at the label's own width, times the line height, from the measurer
        // the game runs with, so the expectation follows font and width changes.
        float needed = measurer.CountLines(question, text.FontSize, text.Node.Rect.Size.X) * measurer.LineHeight(text.FontSize, text.LineSpacing);

        Assert.InRange(view.Size.Y, QuestionDialog.MinTextView, QuestionDialog.MaxTextView);
        // The view may be taller than the text by one font size at most, unless the minimum height
        // forces more: a text 50 short of MinTextView may leave 50 free. A text past the maximum
        // scrolls, so it is left out.
        if (needed < QuestionDialog.MaxTextView) Assert.InRange(view.Size.Y - needed, 0, Math.Max(text.FontSize, QuestionDialog.MinTextView - needed));
        // Heading, text and close button stay inside the dialog, in that order, and the dialog on the canvas.
        float top = dialog.Size.Y / 2, bottom = -top;
        var title = g.Node("QuestionDialog/Title").Rect;
        var close = g.Node("QuestionDialog/btn_close").Rect;
        Assert.True(title.AnchoredPosition.Y + title.Size.Y / 2 <= top);
        Assert.True(title.AnchoredPosition.Y >= view.AnchoredPosition.Y + view.Size.Y / 2);
        // Edges are position plus or minus half the height, with y going up. The 1 lets the button
        // reach one unit into the text view, which leaves room for rounding.
        Assert.True(close.AnchoredPosition.Y + close.Size.Y / 2 <= view.AnchoredPosition.Y - view.Size.Y / 2 + 1);
        Assert.True(close.AnchoredPosition.Y - close.Size.Y / 2 >= bottom);
        // Keeps at least 300 units of the canvas height free of the dialog.
        Assert.True(dialog.Size.Y <= Engine.UI.Canvas.DefaultReferenceSize.Y - 300);
    }

    [Fact]
    public void With_the_image_dialog_set_it_follows_a_question_with_a_picture_and_its_close_gives_play_back()
    {
        var content = PlayDriver.Content(doc => PlayDriver.Section(doc, 0, 0)["QuestionImage"] = "case01_q3.png");
        using var g = PlayDriver.NewGame(content);
        g.StartToTitle();
        // Confirms the switch is on; the rest of the test depends on it.
        Assert.True(Question(g)._isQuestionImage);
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));
        g.Seconds(0.6);

        g.Tap("QuestionDialog/btn_close");
        g.Seconds(0.35);
        var image = g.Node("QuestionImageDialog").GetComponent<QuestionImageDialog>()!;
        // Only 0.05 s after the dimmer has gone the dialog is still sliding in, so the limit is
        // looser than the -1000 DialogShown uses.
        Assert.True(image.Node.Rect.LocalPosition.Y > -2000, "the image dialog did not open");
        // A tap question: the plain close button.
        Assert.Equal("illust/question_image/case01_q3", image.QuestionImage!.Sprite!.Name);
        Assert.Equal("Image/layer/setting/btn_close_etoki", image.CloseImage!.Sprite!.Name);

        // The question dialog's own delayed step still gives play back at 0.5 s, under the image dialog.
        g.Seconds(0.2);
        Assert.True(g.Game.isPlaying);

        // Lets the dialog finish sliding in, so that the tap lands on its button.
        g.Seconds(0.5);
        g.Tap("QuestionImageDialog/btn_close");
        g.Seconds(0.6);
        Assert.True(g.Game.isPlaying);
        Assert.False(PlayDriver.DialogShown(g, "QuestionImageDialog"));
    }

    [Fact]
    public void A_question_without_a_picture_goes_to_play_with_no_image_dialog()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToQuestion(g);
        Assert.Equal("", PlayDriver.CurrentSection(g).QuestionImage);

        g.Tap("QuestionDialog/btn_close");
        // Past both the 0.3 s and the 0.5 s step, so a picture dialog would have opened by now.
        g.Seconds(1);
        Assert.False(PlayDriver.DialogShown(g, "QuestionImageDialog"));
        Assert.True(g.Game.isPlaying);
    }

    [Fact]
    public void A_word_question_gets_the_answer_close_button_on_its_image_dialog()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        // Makes start continue at index 2, the third question, which is answered with a word.
        g.Game.LastCompletedSection = 2;
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));

        // Opened directly, without closing the question first; the dialog takes picture and button
        // from the current question.
        Game.UI.UIManager.Instance!.ShowDialog("QuestionImageDialog");
        var image = g.Node("QuestionImageDialog").GetComponent<QuestionImageDialog>()!;
        Assert.Equal("illust/question_image/case01_q3", image.QuestionImage!.Sprite!.Name);
        Assert.Equal("Image/layer/setting/btn_close_moji", image.CloseImage!.Sprite!.Name);
    }

    [Theory]
    [InlineData(3, "CASE 03")]
    [InlineData(12, "CASE 12")]
    [InlineData(123, "CASE 123")]
    public void The_title_card_shows_the_case_number_with_at_least_two_digits(int stageId, string shown)
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        // A clone without a parent is enough to test the text, with no need to enter the play
        // screen.
        var card = Engine.Scene.NodeCloner.Clone(PlayDriver.Play(g)._caseTemplate!, null);
        card.GetComponent<PlayTitleLayer>()!.SetText(stageId, "雪の山荘");

        Assert.Equal(shown, card.Find("StageText")!.GetComponent<Text>()!.Value);
        Assert.Equal("雪の山荘", card.Find("Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Without_the_zoom_title_the_card_comes_up_over_the_screen_then_the_question_and_the_card_goes()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        var play = PlayDriver.Play(g);
        // Both switches are set before start, because entering the screen picks the kind of title
        // by them.
        play._isEffect = false;
        play._isTitle = true;
        // With comparison switched off the card leads to the question, whatever the case's before picture.
        g.Game.iSComparison = false;
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        g.Frame();

        // Single also fails if a second card was made.
        var card = g.Node("Canvas/OverUI").Children.Single();
        Assert.Equal("CASE 01", card.Find("StageText")!.GetComponent<Text>()!.Value);
        Assert.False(g.Game.isPlaying);
        Assert.False(PlayDriver.DialogShown(g, "QuestionDialog"));

        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 5));
        // The card goes as the question comes, so one more frame is given for its removal to take
        // effect.
        g.Frame();
        Assert.Empty(g.Node("Canvas/OverUI").Children);
        Assert.Equal(1, play._reviewCount);
    }

    [Fact]
    public void A_card_set_to_the_start_image_opens_the_start_dialog_instead_of_the_question()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        var play = PlayDriver.Play(g);
        play._isEffect = false;
        play._isTitle = true;
        // Set on the template, since the card shown later is made from it.
        play._caseTemplate!.GetComponent<PlayTitleLayer>()!._isStartImage = true;
        g.Game.iSComparison = true;
        g.Tap("TopLayer/btn_start");

        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "StartDialog"), 5));
        g.Frame();
        Assert.Empty(g.Node("Canvas/OverUI").Children);
        // No question has been shown, so nothing was counted towards the review request.
        Assert.Equal(0, play._reviewCount);
    }
}
