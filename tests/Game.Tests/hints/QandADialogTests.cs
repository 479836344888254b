/*
 * Checks the questionnaire dialog: its walk through questions and answers, the trap ads that
 * interrupt it and the rectangle ads shown with it. Start builds a game with the tuning a test
 * needs and a seeded Random, Open slides the dialog in, and Answer and taps on the next and close
 * buttons move it on. An answer is followed by next or, on the last question, by close, and a trap
 * that is due blocks both until it has been closed. Texts and visibility are read from the nodes,
 * questNum and IsTrap from the dialog itself.
 */
using Engine.UI;
using Game.Hints;
using Game.Tests.Support;
using Game.UI;
using Sdk.Ads;

namespace Game.Tests.Hints;

public class QandADialogTests
{
    private const string Dialog = "QandADialog";

    /// <summary>
    /// Read once from the shipped assets and shared by the tests; a file that does not parse shows
    /// up as a type initializer failure in the tests that use it.
    /// </summary>
    private static readonly QandAJson[] Shipped = ReadShipped();

    private static QandAJson[] ReadShipped()
    {
        var text = File.ReadAllText(Path.Combine(Repo.Assets, "text", "QandAData.json"));
        Assert.True(Engine.Json.JsonRecordReader.TryRead<InputJson>(text, out var file, out var error), error);
        return file!.data!.Select(q => q!).ToArray();
    }

    private static GameHarness Start(params (string Key, object Value)[] tuning)
    {
        var g = AdFixture.Start(tuning);
        // Replaces the runtime's Random before a dialog opens, so draws made through it repeat
        // from run to run.
        g.Rt.SetService(new Random(7));
        return g;
    }

    private static void Open(GameHarness g)
    {
        UIManager.Instance!.ShowDialog(Dialog);
        g.Seconds(0.6);
    }

    private static QandADialog Of(GameHarness g) => (QandADialog)UIManager.Instance!.GetDialog(Dialog)!;

    private static string TextAt(GameHarness g, string path) => g.Node(Dialog + "/" + path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Needs every parent active too, so a control inside a hidden frame counts as hidden. Position
    /// is not looked at.
    /// </summary>
    private static bool Shown(GameHarness g, string path) => g.Node(Dialog + "/" + path).ActiveInHierarchy;

    private static float DialogY(GameHarness g) => g.Node(Dialog).Rect.LocalPosition.Y;

    private static void Answer(GameHarness g, bool yes) => g.Tap(Dialog + (yes ? "/btn_yes" : "/btn_no"));

    /// <summary>The question on screen, found in the file by its text; its labels must be that question's.</summary>
    private static QandAJson Asked(GameHarness g)
    {
        // First throws when the text on screen is not in the file. If two questions share a text,
        // the labels are compared with the earlier one's.
        var asked = Shipped.First(q => q.mes == TextAt(g, "bg/Question"));
        Assert.Equal(asked.yes, TextAt(g, "btn_yes/Text"));
        Assert.Equal(asked.no, TextAt(g, "btn_no/Text"));
        return asked;
    }

    [Fact]
    public void The_questionnaire_covers_the_hint_dialog_beneath_so_none_of_its_buttons_takes_a_tap()
    {
        using var g = Start(("QuestionNum", 3), ("TrapOn", 0));
        UIManager.Instance!.ShowDialog("HintDialog");
        g.Seconds(0.6);
        Open(g);
        var letterbox = Engine.UI.Letterbox.Fit(g.Rt.ScreenSize, Engine.UI.Canvas.DefaultReferenceSize);
        foreach (var button in new[] { "HintDialog/btn_close", "HintDialog/cover/hint" })
        {
            // The first hit is the topmost and takes the tap. It must lie inside the questionnaire
            // or belong to SdkCanvas; nodes further down the list do not matter.
            var hits = g.Rt.Events.RaycastAll(letterbox.CanvasToScreen(g.Node(button).Rect.WorldCenter));
            Assert.NotEmpty(hits);
            var top = hits[0].Path;
            Assert.True(top.Contains("/" + Dialog + "/", StringComparison.Ordinal) || top.StartsWith("SdkCanvas", StringComparison.Ordinal),
                $"{button} is reachable through the questionnaire: {top}");
        }
    }

    [Fact]
    public void The_fifth_hint_walks_three_questions_then_closes_onto_the_opened_hint()
    {
        using var g = Start(("QuestionNum", 3), ("TrapOn", 0), ("HintReview", 1), ("IsReview", 0));
        var gm = g.Game;
        // Four hints used make the next one the fifth, which with QuestionNum 3 is paid for by the
        // questionnaire.
        gm.HintCount = 4;
        gm.SelectStageNumber = 0;
        gm.CurrentSection = 1;
        UIManager.Instance!.ShowDialog("HintDialog");
        g.Seconds(0.6);
        g.Tap("HintDialog/cover/hint");
        AdFixture.Confirm(g).Answer(true);
        g.Seconds(0.6);

        Assert.DoesNotContain(g.Log.Errors, e => e.Contains("not registered", StringComparison.Ordinal));
        Assert.Equal(0f, DialogY(g), 1);
        Assert.False(g.Node("HintDialog/cover").ActiveSelf);

        for (int n = 1; n <= 3; n++)
        {
            Assert.Equal(QandADialog.QuestionTitle, TextAt(g, "bg/Title"));
            Assert.Equal($"{n}/3", TextAt(g, "bg/count/Text"));
            Assert.True(Shown(g, "bg/count") && Shown(g, "btn_yes") && Shown(g, "btn_no"));
            Assert.False(Shown(g, "btn_next") || Shown(g, "btn_close") || Shown(g, "bg/Option"));
            var asked = Asked(g);

            // Question 2 is answered no and the others yes, so both answer texts are seen.
            bool yes = n != 2;
            Answer(g, yes);
            Assert.Equal(QandADialog.AnswerTitle, TextAt(g, "bg/Title"));
            // After an answer, the question's place shows the label of the chosen button.
            Assert.Equal(yes ? asked.yes : asked.no, TextAt(g, "bg/Question"));
            Assert.False(Shown(g, "bg/count") || Shown(g, "btn_yes") || Shown(g, "btn_no"));
            Assert.True(Shown(g, "bg/Option"));
            if (n < 3)
            {
                Assert.Equal(QandADialog.NextText, TextAt(g, "bg/Option"));
                Assert.True(Shown(g, "btn_next"));
                Assert.False(Shown(g, "btn_close"));
                g.Tap(Dialog + "/btn_next");
            }
        }
        Assert.Equal(QandADialog.ThanksText, TextAt(g, "bg/Option"));
        Assert.False(Shown(g, "btn_next"));
        Assert.True(Shown(g, "btn_close"));

        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.6);
        Assert.Equal(-2000f, DialogY(g), 1);
        Assert.Equal(0f, g.Node("HintDialog").Rect.LocalPosition.Y, 1);
        Assert.True(AdFixture.Ads(g).BannerVisible);
        // The opened hint is still on screen, so taps beside it must not reach the play screen.
        Assert.True(UIManager.Instance!.OverFade!.Enabled);
        Assert.True(g.Log.Has("### QandA MaxAdManager.Instance.ShowBanner"));
        // The three answers add one hint in all, from 4 to 5.
        Assert.Equal(5, gm.HintCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Without_a_question_count_the_first_answer_already_offers_the_close(int questionNum)
    {
        using var g = Start(("QuestionNum", questionNum), ("TrapOn", 0));
        Open(g);
        // The count is shown as it stands, as 1/0 or 1/-2. Question 1 is already past either
        // number, so the first answer ends the walk; a test for equality would not match and would
        // go on offering next.
        Assert.Equal($"1/{questionNum}", TextAt(g, "bg/count/Text"));
        Answer(g, false);
        Assert.True(Shown(g, "btn_close"));
        Assert.False(Shown(g, "btn_next"));
        Assert.Equal(QandADialog.ThanksText, TextAt(g, "bg/Option"));
    }

    [Fact]
    public void Every_opening_starts_again_at_the_first_question()
    {
        using var g = Start(("QuestionNum", 2), ("TrapOn", 0));
        Open(g);
        Answer(g, true);
        g.Tap(Dialog + "/btn_next");
        Answer(g, true);
        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.6);

        Open(g);
        // The first round ended on question 2, so 1 here shows the reset.
        Assert.Equal(1, Of(g).questNum);
        Assert.Equal("1/2", TextAt(g, "bg/count/Text"));
        Assert.True(Shown(g, "btn_yes"));
        Assert.False(Shown(g, "btn_close"));
    }

    [Fact]
    public void A_due_trap_holds_the_next_button_until_it_has_been_closed()
    {
        using var g = Start(("QuestionNum", 3), ("QaTrapCount", 2), ("TrapOn", 1), ("TrapTime", 0.5));
        var dialog = Of(g);
        Open(g);

        Answer(g, true);
        // With QaTrapCount 2 the first answer is not due and the second is.
        Assert.False(dialog.IsTrap);
        g.Tap(Dialog + "/btn_next");
        Assert.Equal(2, dialog.questNum);

        Answer(g, true);
        Assert.True(dialog.IsTrap);
        // IsTrap is set at the answer, but the trap appears only after TrapTime, half a second
        // later. In that gap a tap on next must do nothing, so questNum stays 2.
        g.Tap(Dialog + "/btn_next");
        Assert.Equal(2, dialog.questNum);
        Assert.False(Shown(g, "Trap"));

        g.Seconds(0.5);
        Assert.True(Shown(g, "Trap"));
        Assert.False(AdFixture.Ads(g).BannerVisible);
        // A tap right after the trap appears is ignored; the same tap half a second later closes
        // it and frees the next button.
        g.Tap(Dialog + "/Trap/btn_close");
        Assert.True(Shown(g, "Trap"));

        g.Seconds(0.5);
        g.Tap(Dialog + "/Trap/btn_close");
        Assert.False(Shown(g, "Trap"));
        Assert.False(dialog.IsTrap);
        g.Tap(Dialog + "/btn_next");
        Assert.Equal(3, dialog.questNum);
        Assert.Equal("3/3", TextAt(g, "bg/count/Text"));
    }

    [Fact]
    public void The_close_waits_for_a_trap_due_on_the_last_answer_and_the_count_runs_on_into_the_next_questionnaire()
    {
        // Two questions per questionnaire and a trap on the fourth answer: answers 1 and 2 fall in
        // the first round, 3 and 4 in the second, so the trap lands on its last question. That
        // works only if the answer count is kept across openings.
        using var g = Start(("QuestionNum", 2), ("QaTrapCount", 4), ("TrapOn", 1), ("TrapTime", 0.5));
        var dialog = Of(g);
        Open(g);
        Answer(g, true);
        g.Tap(Dialog + "/btn_next");
        Answer(g, false);
        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.6);

        Open(g);
        Answer(g, true);
        Assert.False(dialog.IsTrap);
        g.Tap(Dialog + "/btn_next");
        Answer(g, true);
        Assert.True(dialog.IsTrap);
        Assert.True(Shown(g, "btn_close"));

        // Closed before the trap goes up, the dialog would slide away and leave its ad with no way out.
        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.5);
        // Still at 0: the close tapped while the trap was pending had no effect.
        Assert.Equal(0f, DialogY(g), 1);
        Assert.True(Shown(g, "Trap"));

        g.Seconds(0.5);
        g.Tap(Dialog + "/Trap/btn_close");
        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.6);
        Assert.Equal(-2000f, DialogY(g), 1);
    }

    [Fact]
    public void Each_question_and_each_answer_without_a_trap_shows_a_fresh_rectangle_without_hiding_the_last()
    {
        using var g = Start(("QuestionNum", 3), ("QaTrapCount", 2), ("TrapOn", 1), ("TrapTime", 0.5),
            ("RectangleOn", 1), ("AdmobRatio1", 100), ("AdgRatio", 0), ("TrapAdmobRatio1", 100), ("TrapAdgRatio", 0));
        var rectangles = AdFixture.Rectangles(g);
        // The bottom view is the normal rectangle and the centre one the trap's. Both loads are
        // completed before the dialog opens, so each can be shown when its turn comes.
        var normal = rectangles.Views.Single(v => v.Placement == RectanglePlacement.Bottom);
        normal.CompleteLoad();
        var trap = rectangles.Views.Single(v => v.Placement == RectanglePlacement.Center);
        trap.CompleteLoad();
        int Shows() => normal.Calls.Count(c => c == "Show");
        int Hides() => normal.Calls.Count(c => c == "Hide");
        // Taken before the opening, so Hide calls made during start-up do not count against the
        // dialog.
        int hidesBefore = Hides();

        Open(g);
        Assert.True(Shown(g, "AD"));
        // Shows rises by one at the opening, the first answer and the second question, giving 1, 2
        // and 3. It stays at 3 while the trap is due and up, and becomes 4 when the trap closes.
        Assert.Equal(1, Shows());
        Answer(g, true);
        Assert.Equal(2, Shows());
        g.Tap(Dialog + "/btn_next");
        Assert.Equal(3, Shows());
        Assert.Equal(hidesBefore, Hides());

        // The second answer is due: the trap takes the place of the normal rectangle.
        Answer(g, true);
        Assert.Equal(3, Shows());
        g.Seconds(0.5);
        Assert.True(trap.IsVisible);
        Assert.False(normal.IsVisible);
        g.Seconds(0.5);
        g.Tap(Dialog + "/Trap/btn_close");
        Assert.False(trap.IsVisible);
        Assert.Equal(4, Shows());

        // The third answer is not due, so the close works at once and takes the rectangle down
        // with it.
        g.Tap(Dialog + "/btn_next");
        Answer(g, true);
        g.Tap(Dialog + "/btn_close");
        Assert.False(normal.IsVisible);
    }

    [Fact]
    public void With_rectangles_off_the_ad_frame_is_hidden_and_nothing_is_drawn()
    {
        using var g = Start(("QuestionNum", 3), ("TrapOn", 0), ("RectangleOn", 0), ("AdmobRatio1", 100));
        var normal = AdFixture.Rectangles(g).Views.Single(v => v.Placement == RectanglePlacement.Bottom);
        // The ad is loaded and its ratio is 100, so RectangleOn 0 is what keeps it away. The
        // missing log line shows that the ratio check is not reached either.
        normal.CompleteLoad();
        Open(g);
        Answer(g, true);
        Assert.False(Shown(g, "AD"));
        Assert.DoesNotContain("Show", normal.Calls);
        Assert.False(g.Log.Has("### Check Rectangle Ad Percent"));
    }

    /// <summary>
    /// Null, empty text, broken JSON, no list, an empty list and a list holding null must end the
    /// same way: an error in the log and a dialog that offers its close button but no answer or
    /// next.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("{}")]
    [InlineData("{\"data\": []}")]
    [InlineData("{\"data\": [null]}")]
    public void A_file_without_questions_logs_and_lets_the_player_close(string? file)
    {
        using var g = Start(("QuestionNum", 3), ("TrapOn", 0));
        g.Game.QandAData = file;
        Open(g);
        Assert.Contains(g.Log.Errors, e => e.Contains("QandADialog:", StringComparison.Ordinal));
        Assert.False(Shown(g, "btn_yes") || Shown(g, "btn_no") || Shown(g, "btn_next"));
        Assert.True(Shown(g, "btn_close"));
        g.Tap(Dialog + "/btn_close");
        g.Seconds(0.6);
        Assert.Equal(-2000f, DialogY(g), 1);
    }

    [Fact]
    public void Questions_are_drawn_with_repetition_from_the_whole_file()
    {
        // A count of 200 leaves room for all 12 rounds, and with traps off nothing holds the next
        // button.
        using var g = Start(("QuestionNum", 200), ("TrapOn", 0));
        g.Game.QandAData = "{\"data\": [{\"mes\": \"一\", \"yes\": \"はい\", \"no\": \"いいえ\"}, {\"mes\": \"二\", \"yes\": \"はい\", \"no\": \"いいえ\"}]}";
        var dialog = Of(g);
        Open(g);
        var seen = new List<string>();
        // Twelve draws from two questions must repeat. With even draws, the chance that one of
        // them comes up fewer than twice is 26 in 4096, about 0.6%; the fixed seed in Start gives
        // the same outcome on each run.
        for (int i = 0; i < 12; i++)
        {
            seen.Add(TextAt(g, "bg/Question"));
            dialog.OnPointerClickBtnYes();
            dialog.OnPointerClickBtnNext();
        }
        Assert.Equal(new[] { "一", "二" }, seen.Distinct().Order());
        Assert.True(seen.Count(s => s == "一") > 1 && seen.Count(s => s == "二") > 1);
    }
}
