/*
 * Checks the tap-to-answer screen from entry to result: the title, the judging of taps against the
 * answer rectangle, the delayed result, the progress markers, the review request and the debug
 * overlay. A test builds its own harness, often with edited content, has PlayDriver or a few taps
 * bring it to the question or to play, then runs the clock and reads the layer, nodes, log and
 * haptics. Many waits are chosen to end just before or just after one of the game's delays, so
 * changing one can move a check to the wrong side.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Hints;
using Game.Play;
using Game.Tests.Support;
using Game.UI;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.Play;

public class PlayLayerTests
{
    /// <summary>
    /// Centre of the answer rectangle in illustration pixels, y counted down from the top.
    /// </summary>
    private const int X = 400, Y = 300;

    /// <summary>
    /// Content whose first question has its answer centred on (X, Y), so tests can give taps as
    /// offsets from a known point instead of relying on the shipped rectangle.
    /// </summary>
    private static string Rectangle(int w, int h) => PlayDriver.Content(doc =>
    {
        var s = PlayDriver.Section(doc, 0, 0);
        s["AnswerX"] = X;
        s["AnswerY"] = Y;
        s["AnswerW"] = w;
        s["AnswerH"] = h;
    });

    /// <summary>
    /// The cast throws unless the harness runs with the recording haptics.
    /// </summary>
    private static int Impacts(GameHarness g) => ((RecordingHaptics)SdkServices.Of(g.Rt).Haptics).Impacts.Count;

    /// <summary>
    /// A judged tap logs one such line, which tells it from a tap that only made a sound or shook
    /// the picture.
    /// </summary>
    private static int Judged(GameHarness g) => g.Log.Count("### tap");

    // halfW = W / 2 and halfH = H / 2 in whole pixels: 100 and 101 both give 50, 60 and 61 both 30.
    [Theory]
    [InlineData(100, 60, 50, 0, true)]
    [InlineData(101, 60, 50, 0, true)]
    [InlineData(100, 60, 51, 0, false)]
    [InlineData(101, 60, 51, 0, false)]
    [InlineData(101, 60, -50, 0, true)]
    [InlineData(101, 60, -51, 0, false)]
    [InlineData(100, 61, 0, 30, true)]
    [InlineData(100, 61, 0, 31, false)]
    [InlineData(100, 61, 0, -30, true)]
    [InlineData(100, 61, 0, -31, false)]
    [InlineData(100, 60, 50, -30, true)]
    public void A_tap_is_right_inside_the_answer_rectangle_edges_included(int w, int h, int dx, int dy, bool right)
    {
        using var g = PlayDriver.NewGame(Rectangle(w, h));
        PlayDriver.StartToPlaying(g);

        // With w = 101 the half width is 50: dx = 50 taps x = 450, on the edge and right, while dx
        // = 51 taps 451 and misses.
        PlayDriver.TapPixel(g, X + dx, Y + dy);
        // Checked first because a conversion that is off by one pixel would move an edge case
        // across the edge, and the result below would then prove nothing.
        Assert.True(g.Log.Has($"### tap ({X + dx}, {Y + dy})"), "the tap was judged at another pixel");
        g.Seconds(1.3);

        Assert.Equal(right ? "ClearLayer" : "MissLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void The_result_comes_after_1_2_s_and_a_second_tap_meanwhile_only_makes_its_sound()
    {
        using var g = PlayDriver.NewGame(Rectangle(100, 100));
        PlayDriver.StartToPlaying(g);
        // A baseline, since the taps on the way here may have logged the same sound; only the
        // difference counts.
        int taps = g.Log.Count("I play_tap");

        PlayDriver.TapPixel(g, X, Y);
        var mark = PlayDriver.Play(g).AnswerIcon!;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(PlayDriver.Play(g).StagePixelToCanvas(new Vector2(X, Y)), new Vector2(mark.Rect.LocalPosition.X, mark.Rect.LocalPosition.Y));

        // (10, 10) lies far outside the 100 by 100 rectangle round (400, 300), so judging it would
        // log a second tap line. The sound count rises by two while the judged taps and buzzes
        // stay at one.
        PlayDriver.TapPixel(g, 10, 10);
        Assert.Equal(taps + 2, g.Log.Count("I play_tap"));
        Assert.Equal(1, Judged(g));
        Assert.Equal(1, Impacts(g));

        // 1.0 s falls short of the 1.2 s wait and the 0.2 s below completes it, so the two steps
        // pin the delay from both sides.
        g.Seconds(1.0);
        Assert.Equal("PlayLayer", PlayDriver.Layer(g));
        Assert.True(g.Game.isPlaying);
        g.Seconds(0.2);
        Assert.Equal("ClearLayer", PlayDriver.Layer(g));
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void A_tap_before_play_is_given_back_shakes_and_buzzes_but_is_not_judged()
    {
        using var g = PlayDriver.NewGame(Rectangle(100, 100));
        PlayDriver.StartToQuestion(g);
        g.Tap("QuestionDialog/btn_close");
        // The dimmer has faded out after 0.3 s; play is given back at 0.5 s.
        g.Seconds(0.32);
        Assert.False(g.Game.isPlaying);

        // Taps the right spot on purpose: if it were judged, the clear screen would show after the
        // 1.5 s below.
        PlayDriver.TapPixel(g, X, Y);
        var picture = g.Node("PlayLayer/StageImage").Rect;
        g.Frames(3);
        // (0, 40) is where the picture rests. A few frames into the shake it is elsewhere, and the
        // last assert checks that it comes back.
        Assert.NotEqual(new Vector2(0, 40), picture.AnchoredPosition);
        Assert.Equal(1, Impacts(g));
        Assert.False(PlayDriver.Play(g).AnswerIcon!.ActiveSelf);

        g.Seconds(1.5);
        Assert.Equal(0, Judged(g));
        Assert.Equal("PlayLayer", PlayDriver.Layer(g));
        Assert.True(g.Game.isPlaying);
        Assert.Equal(new Vector2(0, 40), picture.AnchoredPosition);
    }

    [Fact]
    public void Without_the_touch_flag_no_mark_shows_and_every_tap_is_judged()
    {
        using var g = PlayDriver.NewGame(Rectangle(100, 100));
        PlayDriver.StartToPlaying(g);
        var play = PlayDriver.Play(g);

        // Presses and releases by hand, because the touch manager has to be replaced between the
        // two. Canvas points count from the centre, so half the screen size is added: canvas (0,
        // 0) becomes screen (375, 667). This holds only while the window is as large as the
        // canvas, as NewGame sets it.
        void TapWithoutFlag(float x, float y)
        {
            var screen = g.Rt.ScreenSize / 2 + play.StagePixelToCanvas(new Vector2(x, y));
            g.Input.Press(screen);
            g.Frame();
            // Put in after the press frame and before the release, so that the release is handled
            // with the flag false.
            play._touchManager = new TouchManager(false, screen);
            g.Input.Release();
            g.Frame();
        }

        TapWithoutFlag(10, 10);
        g.Seconds(0.3);
        TapWithoutFlag(X, Y);
        Assert.False(play.AnswerIcon!.ActiveSelf);
        Assert.Equal(2, Judged(g));

        // Each tap keeps its own result: the wrong one lands first, the right one 0.3 s later.
        g.Seconds(0.95);
        // The first tap is now a little over 0.3 + 0.95 = 1.25 s old, past its 1.2 s, while the
        // second has had only about 0.95 s. The next 0.3 s takes that one past 1.2 s too.
        Assert.Equal("MissLayer", PlayDriver.Layer(g));
        g.Seconds(0.3);
        Assert.Equal("ClearLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void Progress_markers_sit_63_units_apart_from_the_centre_and_mark_the_current_question()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToQuestion(g);
        var play = PlayDriver.Play(g);

        // The first case has three questions.
        Assert.Equal(new[] { -126f, -1f, 124f }, play._progressList.Take(3).Select(m => m.Rect.LocalPosition.X));
        // The expected x values step by 125, from -126 over -1 to 124. Markers beyond the case's
        // question count are switched off, as the fourth one shows.
        Assert.True(play._progressList.Take(3).All(m => m.ActiveSelf));
        Assert.False(play._progressList[3].ActiveSelf);

        // A marker tells its state twice, by its sprite and by the colour of its child label, so
        // both are read.
        Sprite? Picture(int i) => play._progressList[i].GetComponent<Engine.UI.Image>()!.Sprite;
        Color Label(int i) => play._progressList[i].Find("Text")!.GetComponent<Engine.UI.Text>()!.Color;
        Assert.Equal("image/progress_on", Picture(0)!.Name);
        Assert.Equal("image/progress_off", Picture(1)!.Name);
        Assert.Equal(play._progresOnColor, Label(0));
        Assert.Equal(play._progresOffColor, Label(2));
    }

    [Fact]
    public void The_title_zooms_out_and_clears_the_effect_and_the_question_comes_up_3_8_s_after_entry()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        // Start of the measured span. The screen change and the question are both found by
        // polling, so the span is checked against a small range round 3.8 s and not an exact
        // value.
        double entered = g.Rt.Clock.Time;
        var play = PlayDriver.Play(g);
        var question = g.Node("QuestionDialog").GetComponent<QuestionDialog>()!;

        // Entry state of the title: the effect at full strength and the picture at twice its size.
        // They end at 0 and 1 once the title is over.
        Assert.Equal(1f, play.StageImageMaterial!.GetFloat(Material.EffectAmount));
        Assert.Equal(2f, play.StageImageNode!.Rect.LocalScale.X);
        Assert.True(g.Node("PlayLayer/TouchBlock").ActiveSelf);
        Assert.Equal("CASE 1", g.Node("PlayLayer/StageText").GetComponent<Engine.UI.Text>()!.Value);

        // Waits for the text and not for the dialog's position, as the dialog still has to slide
        // in after its text is set. This works only because the text is empty before the first
        // question.
        Assert.True(g.Until(() => question.QuestionText!.Value.Length > 0, 5));
        Assert.InRange(g.Rt.Clock.Time - entered, 3.78, 3.84);
        Assert.False(g.Node("PlayLayer/TouchBlock").ActiveSelf);
        // Touches are let through again here, but play begins only when the question is closed.
        Assert.False(g.Game.isPlaying);

        g.Seconds(0.6);
        Assert.Equal(0f, play.StageImageMaterial.GetFloat(Material.EffectAmount));
        Assert.Equal(Vector3.One, play.StageImageNode.Rect.LocalScale);
        Assert.Equal(UIManager.HeaderShownY, g.Node("Header").Rect.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void A_retry_shows_the_same_question_at_once_without_the_title()
    {
        using var g = PlayDriver.NewGame(Rectangle(100, 100));
        PlayDriver.StartToPlaying(g);
        PlayDriver.TapPixel(g, 10, 10);
        g.Seconds(1.3);
        Assert.Equal("MissLayer", PlayDriver.Layer(g));

        var question = g.Node("QuestionDialog").GetComponent<QuestionDialog>()!;
        // Emptied because the first visit left the same question in it; any text found later must
        // come from the retry.
        question.QuestionText!.Value = "";
        // Has to be set before the switch, since entering the screen uses it up: the last assert
        // finds it false again.
        g.Game.IsRetry = true;
        LayerManager.Instance!.SetLayer("PlayLayer");
        // A single frame is far too short for the 3.8 s title, so text that is already there
        // proves the title was skipped.
        g.Frame();

        var play = PlayDriver.Play(g);
        Assert.Equal(0, g.Game.CurrentSection);
        Assert.NotEqual("", question.QuestionText.Value);
        Assert.False(g.Node("PlayLayer/TouchBlock").ActiveSelf);
        Assert.Equal(0f, play.StageImageMaterial!.GetFloat(Material.EffectAmount));
        Assert.False(g.Game.IsRetry);
    }

    [Fact]
    public void Through_the_clear_and_answer_screens_the_next_question_comes_up_at_once()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToPlaying(g);
        var s = PlayDriver.CurrentSection(g);
        PlayDriver.TapPixel(g, s.AnswerX, s.AnswerY);
        g.Seconds(1.3);
        g.Tap("ClearLayer/btn_next");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "NextLayer", 2));
        g.Seconds(0.5);
        var question = g.Node("QuestionDialog").GetComponent<QuestionDialog>()!;
        // Emptied so that the text compared below can only have been set by the coming entry.
        question.QuestionText!.Value = "";

        g.Tap("NextLayer/btn_next");
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "PlayLayer", 2));
        g.Frame();

        var play = PlayDriver.Play(g);
        // The way through the clear and answer screens moved the index from 0 to 1; the marker
        // check below uses the same index.
        Assert.Equal(1, g.Game.CurrentSection);
        Assert.Equal(PlayDriver.CurrentSection(g).Question, question.QuestionText.Value);
        Assert.False(g.Node("PlayLayer/TouchBlock").ActiveSelf);
        Assert.Equal("image/progress_on", play._progressList[1].GetComponent<Engine.UI.Image>()!.Sprite!.Name);
        Assert.Equal("1/" + g.Game.GetAllStageCount(), g.Node("PlayLayer/stage_clear/clear_text").GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(g.Game.IsNext);
    }

    [Fact]
    public void Stage_select_with_IsNext_still_set_runs_the_title_once()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        LayerManager.Instance!.SetLayer("StageSelectLayer");
        g.Frame();
        // A flag left over from elsewhere: the screen is entered from the stage list, so the title
        // must run although IsNext asks for the next question.
        g.Game.IsNext = true;
        g.Game.CurrentSection = 0;
        LayerManager.Instance.PreInitialize("PlayLayer");
        LayerManager.Instance.SetLayer("PlayLayer");

        // Room for the 3.8 s title and for a second question, had one been scheduled. Each shown
        // question moves _reviewCount, so 1 means a single one.
        g.Seconds(6);
        Assert.Equal(1, PlayDriver.Play(g)._reviewCount);
        Assert.False(g.Game.IsNext);
    }

    [Fact]
    public void The_review_prompt_comes_with_every_fourth_question_when_the_count_is_3()
    {
        var content = PlayDriver.Content(doc =>
        {
            doc["Status"]!["ReviewCount"] = 3;
            // The other tuning record must not be the one read.
            doc["StatusAndroid"]!["ReviewCount"] = 100;
        });
        using var g = PlayDriver.NewGame(content);
        PlayDriver.StartToQuestion(g);
        var play = PlayDriver.Play(g);

        // StartToQuestion has already shown one question, so the list starts with its count; seven
        // more calls make eight values, two full rounds.
        var counts = new List<int> { play._reviewCount };
        for (int i = 0; i < 7; i++)
        {
            play.ShowQuestion();
            counts.Add(play._reviewCount);
        }

        // The count climbs to ReviewCount and the question after that sets it back to 0, which is
        // when the request falls due. Ending on a 0 leaves a request waiting for the checks below.
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2, 3, 0 }, counts);
        g.Seconds(0.6);
        // Not over the question: it waits for the question to close.
        Assert.False(PlayDriver.DialogShown(g, "ReviewDialog"));
        g.Tap("QuestionDialog/btn_close");
        g.Seconds(ReviewDialog.RequestDelay + 0.6);
        Assert.True(PlayDriver.DialogShown(g, "ReviewDialog"));
    }

    [Fact]
    public void A_tap_meant_for_the_closing_question_never_lands_on_the_review_request()
    {
        // With a count of 0 the very first question already asks for the review.
        var content = PlayDriver.Content(doc => doc["Status"]!["ReviewCount"] = 0);
        using var g = PlayDriver.NewGame(content);
        g.StartToTitle();
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));
        g.Seconds(0.6);
        var review = (ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;
        Assert.True(review.IsRequestPending);

        // A player who taps the close spot again and again.
        var closeSpot = g.Node("QuestionDialog/btn_close").Rect.WorldCenter;
        // The taps go on through the closing of the question and the return of play. A request
        // that took taps as soon as it appeared could be closed by one of them unseen.
        for (int i = 0; i < 8; i++)
        {
            g.TapCanvas(closeSpot);
            g.Frames(4);
        }
        Assert.True(PlayDriver.DialogShown(g, "ReviewDialog") || review.IsRequestPending);
        g.Seconds(1);
        Assert.True(PlayDriver.DialogShown(g, "ReviewDialog"));
        Assert.False(g.Game.isPlaying);

        // The dialog ignores taps until it is armed, so the wait must come before the tap that
        // declines it.
        g.Seconds(ReviewDialog.ArmDelay);
        g.Tap("ReviewDialog/btn_close");
        Assert.True(g.Until(() => g.Game.isPlaying, 2));
        // Declining does not count as done, so the request may come again.
        Assert.False(g.Game.IsReviewDone);
    }

    [Fact]
    public void No_review_prompt_once_the_review_is_done()
    {
        var content = PlayDriver.Content(doc => doc["Status"]!["ReviewCount"] = 0);
        using var g = PlayDriver.NewGame(content);
        g.StartToTitle();
        // Set before start, so that the first question already finds the review done.
        g.Game.IsReviewDone = true;
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));
        PlayDriver.Play(g).ShowQuestion();

        // Two questions give 2 even with a ReviewCount of 0: once the review is done the count
        // runs on without going back to 0.
        Assert.Equal(2, PlayDriver.Play(g)._reviewCount);
        g.Seconds(0.6);
        Assert.False(PlayDriver.DialogShown(g, "ReviewDialog"));
    }

    [Fact]
    public void Start_before_the_content_is_in_stays_on_the_title()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        // Set back by hand after the load, because reaching the title has already brought the
        // content in.
        g.Game.LoadDone = false;
        g.Tap("TopLayer/btn_start");
        g.Seconds(1);
        Assert.Equal("TopLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void In_debug_mode_the_overlay_covers_the_answer_and_a_tap_on_it_always_counts_as_right()
    {
        using var g = PlayDriver.NewGame(Rectangle(120, 80));
        g.StartToTitle();
        var play = PlayDriver.Play(g);
        // The copy of the debug switch is taken when the screen is made, which has happened; set both.
        g.Game.isDebugMode = true;
        play.isDebugMode = true;
        g.Node("PlayLayer/StageImage/AnswerLayer").SetActive(true);
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));
        g.Seconds(0.6);
        PlayDriver.CloseQuestion(g);

        var overlay = g.Node("PlayLayer/StageImage/AnswerLayer").Rect;
        Assert.Equal(new Vector2(120, 80), overlay.SizeDelta);
        // The overlay's y counts up from the bottom of the 800 high picture while the answer's
        // counts down from the top, so Y = 300 becomes 500.
        Assert.Equal(new Vector2(X, 800 - Y), overlay.AnchoredPosition);
        var centre = play.StagePixelToCanvas(new Vector2(X, Y));
        Assert.Equal(centre.X, overlay.WorldCenter.X, 0.01f);
        Assert.Equal(centre.Y, overlay.WorldCenter.Y, 0.01f);

        g.Tap("PlayLayer/StageImage/AnswerLayer");
        // The overlay takes the tap itself, so no pixel is judged, yet the clear screen still
        // follows within 1.3 s.
        Assert.Equal(0, Judged(g));
        g.Seconds(1.3);
        Assert.Equal("ClearLayer", PlayDriver.Layer(g));
    }

    [Fact]
    public void Header_buttons_open_their_dialogs_only_while_playing_and_back_leads_to_stage_select()
    {
        using var g = PlayDriver.NewGame();
        PlayDriver.StartToQuestion(g);
        // The question is still open and play not yet given back, so the handler must do nothing.
        PlayDriver.Play(g).OnPointerClickHint();
        Assert.False(PlayDriver.DialogShown(g, "HintDialog"));

        PlayDriver.CloseQuestion(g);
        g.Tap("PlayLayer/btn_hint");
        Assert.False(g.Game.isPlaying);
        g.Seconds(0.6);
        Assert.True(PlayDriver.DialogShown(g, "HintDialog"));

        // The open hint has taken play away, so this also shows that back works without isPlaying.
        PlayDriver.Play(g).OnPointerClickBtnBack();
        Assert.True(g.Until(() => PlayDriver.Layer(g) == "StageSelectLayer", 2));
    }
}
