/*
 * Checks how a hint is priced and paid for, by playing HintDialog inside a started game. Open
 * selects a question and slides the dialog in, a tap on the cover accepts the offer shown there,
 * and the scripted confirmation, the ads or the review dialog then settle the payment. Results are
 * read from the cover, the player's total HintCount and the opened-hint flags saved per stage. A
 * test that wants a certain offer sets HintCount before Open.
 */
using Game.Ads;
using Game.Content;
using Game.Hints;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Hints;

public class HintDialogTests
{
    /// <summary>
    /// Stage and section count from 0. isPlaying is cleared so that a test can see the closing
    /// dialog set it again, and 0.6 seconds is enough for the slide to end before the first tap.
    /// </summary>
    private static void Open(GameHarness g, int stage, int section)
    {
        var gm = g.Game;
        gm.SelectStageNumber = stage;
        gm.SelectStageName = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gm.CurrentSection = section;
        gm.isPlaying = false;
        UIManager.Instance!.ShowDialog("HintDialog");
        g.Seconds(0.6);
    }

    private static bool Covered(GameHarness g) => g.Node("HintDialog/cover").ActiveSelf;

    private static string CoverText(GameHarness g) => g.Node("HintDialog/cover/Text").GetComponent<Engine.UI.Text>()!.Value;

    private static float DialogY(GameHarness g) => g.Node("HintDialog").Rect.LocalPosition.Y;

    /// <summary>
    /// The rows trace the order of the choice. IsReview 1 makes any count free, even 7. Otherwise
    /// counts 0 and 2 are free, count 3 asks for a review when HintReview is 1 and a video when it
    /// is 0, count 4 brings the questionnaire, and count 9 with QuestionNum 0 the video.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 0, HintDialog.FreeOfferText)]
    [InlineData(2, 1, 3, 0, HintDialog.FreeOfferText)]
    [InlineData(3, 1, 3, 0, HintDialog.ReviewOfferText)]
    [InlineData(3, 0, 3, 0, HintDialog.VideoOfferText)]
    [InlineData(4, 1, 1, 0, HintDialog.QuestionnaireOfferText)]
    [InlineData(9, 1, 0, 0, HintDialog.VideoOfferText)]
    [InlineData(3, 1, 3, 1, HintDialog.FreeOfferText)]
    [InlineData(7, 0, 3, 1, HintDialog.FreeOfferText)]
    public void The_cover_offers_by_the_count_and_the_tuning(int hintCount, int hintReview, long questionNum, int isReview, string expected)
    {
        // HintReview is set only on the first Status, QuestionNum and IsReview only on the second,
        // so the results depend on which argument each is read from.
        var status = new Status { HintReview = hintReview };
        var tuning = new Status { QuestionNum = questionNum, IsReview = isReview };
        Assert.Equal(expected, HintDialog.OfferText(hintCount, status, tuning));
    }

    [Fact]
    public void A_new_player_gets_three_free_hints_then_pays_with_a_review_then_a_questionnaire()
    {
        using var g = AdFixture.Start(("HintReview", 1), ("QuestionNum", 3), ("IsReview", 0));
        var gm = g.Game;
        var confirm = AdFixture.Confirm(g);

        for (int q = 0; q < 3; q++)
        {
            Open(g, 0, q);
            Assert.True(Covered(g));
            Assert.Equal(HintDialog.FreeOfferText, CoverText(g));
            g.Tap("HintDialog/cover/hint");
            Assert.False(Covered(g));
            Assert.Equal(q + 1, gm.HintCount);
        }
        Assert.Empty(confirm.Questions);
        // One flag for each of the stage's four questions. The analytics names count both numbers
        // from 1, so stage 0, section 2 gives BounusHint1_3.
        Assert.Equal("1,1,1,0", gm.GetLevelSaveData(0).hints);
        Assert.Equal(new[] { "BounusHint1_1", "BounusHint1_2", "BounusHint1_3" }, g.Analytics.Events.Where(e => e.StartsWith("BounusHint", StringComparison.Ordinal)));

        // The count is global: the first hint of the next case costs a review.
        Open(g, 1, 0);
        Assert.Equal(HintDialog.ReviewOfferText, CoverText(g));
        g.Tap("HintDialog/cover/hint");
        // The tap only raises the confirmation; the cover lifts and the count rises on the answer.
        Assert.True(Covered(g));
        Assert.Equal(("はい", "いいえ", "閉じる"), confirm.Labels);
        confirm.Answer(true);
        Assert.False(Covered(g));
        Assert.Equal(4, gm.HintCount);
        // This route leaves IsReviewDone unset, unlike the one through ReviewDialog.
        Assert.False(gm.IsReviewDone);
        Assert.Equal("https://127.0.0.1:5443/store/app", AdFixture.Opened(g).Single().ToString());

        Open(g, 1, 1);
        Assert.Equal(HintDialog.QuestionnaireOfferText, CoverText(g));
        g.Tap("HintDialog/cover/hint");
        Assert.Equal(HintDialog.QuestionnaireQuestion, confirm.Questions[^1].Message);
        confirm.Answer(true);
        // The hint is counted at once on the answer, but the cover lifts later, within 0.55
        // seconds.
        Assert.Equal(5, gm.HintCount);
        Assert.False(AdFixture.Ads(g).BannerVisible);
        Assert.True(Covered(g));
        g.Seconds(0.55);
        Assert.False(Covered(g));
        Assert.Equal("1,1,0,0", gm.GetLevelSaveData(1).hints);
    }

    [Fact]
    public void The_video_offer_opens_the_hint_only_when_the_video_pays_out()
    {
        using var g = AdFixture.Start(("HintReview", 0), ("QuestionNum", 0), ("IsReview", 0));
        var gm = g.Game;
        var ads = AdFixture.Ads(g);
        var confirm = AdFixture.Confirm(g);
        gm.HintCount = 3;

        Open(g, 1, 2);
        Assert.Equal(HintDialog.VideoOfferText, CoverText(g));
        g.Tap("HintDialog/cover/hint");
        // Set by the tap, before the player has answered; it is back at 0 once the reward has been
        // paid.
        Assert.Equal(MaxAdManager.RewardHint, gm.RewardStatus);
        Assert.Equal(HintDialog.VideoQuestion, confirm.Questions[^1].Message);
        ads.MakeRewardedReady();
        confirm.Answer(true);
        // The two steps place the start of the video between 0.4 and 0.6 seconds after the answer.
        g.Seconds(0.4);
        Assert.False(ads.RewardedShowing);
        g.Seconds(0.2);
        Assert.True(ads.RewardedShowing);

        ads.CloseRewardedEarly();
        Assert.True(Covered(g));
        Assert.Equal(3, gm.HintCount);

        g.Tap("HintDialog/cover/hint");
        ads.MakeRewardedReady();
        confirm.Answer(true);
        g.Seconds(0.6);
        ads.WatchRewardedToEnd();
        Assert.False(Covered(g));
        Assert.Equal(4, gm.HintCount);
        Assert.Equal(0, gm.RewardStatus);
        Assert.Equal("0,0,1,0", gm.GetLevelSaveData(1).hints);
        Assert.Contains("BounusHint2_3", g.Analytics.Events);
    }

    [Fact]
    public void With_is_review_every_hint_is_free_and_not_counted()
    {
        using var g = AdFixture.Start(("IsReview", 1));
        var gm = g.Game;
        gm.HintCount = 6;
        Open(g, 0, 0);
        Assert.Equal(HintDialog.FreeOfferText, CoverText(g));
        g.Tap("HintDialog/cover/hint");
        Assert.False(Covered(g));
        Assert.Equal(6, gm.HintCount);
        Assert.Empty(AdFixture.Confirm(g).Questions);
    }

    [Fact]
    public void Declining_closes_the_dialog_and_taps_count_again_half_a_second_later()
    {
        using var g = AdFixture.Start(("HintReview", 0), ("QuestionNum", 0));
        var gm = g.Game;
        gm.HintCount = 5;
        Open(g, 0, 0);
        g.Tap("HintDialog/cover/hint");
        AdFixture.Confirm(g).Answer(false);
        Assert.True(Covered(g));
        // Taps count again between 0.4 and 0.6 seconds after the refusal, by which time the dialog
        // has left.
        g.Seconds(0.4);
        Assert.False(gm.isPlaying);
        g.Seconds(0.2);
        Assert.True(gm.isPlaying);
        Assert.Equal(-2000f, DialogY(g), 1);
        Assert.Equal(5, gm.HintCount);
    }

    [Fact]
    public void An_opened_hint_shows_again_without_cover_or_cost()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        Open(g, 2, 1);
        g.Tap("HintDialog/cover/hint");
        g.Tap("HintDialog/btn_close");
        g.Seconds(0.6);
        Open(g, 2, 1);
        Assert.False(Covered(g));
        // Two openings but one payment: a count of 1 would still put the free offer over an
        // unopened hint, so it is the saved flag that keeps the cover away.
        Assert.Equal(1, gm.HintCount);
        var expected = RemoteDataManager.GetData()![2].Section![1].Hint;
        Assert.Equal(expected, g.Node("HintDialog/explane/Text").GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void A_short_flag_record_is_extended_to_cover_the_question()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        // The stage has one flag but its fourth question is opened, so the record must grow to
        // index 3, with zeros filling the gap, before that flag can be set.
        gm.GetLevelSaveData(4).hints = "0";
        Open(g, 4, 3);
        Assert.True(Covered(g));
        g.Tap("HintDialog/cover/hint");
        Assert.Equal("0,0,0,1", gm.GetLevelSaveData(4).hints);
        Assert.Empty(g.Log.Errors);
    }

    [Fact]
    public void The_in_game_review_route_pays_for_the_hint_and_marks_the_review_done()
    {
        using var g = AdFixture.Start(("HintReview", 1));
        var gm = g.Game;
        // Three hints used and HintReview 1 make this the review offer; the flag set below sends
        // it to ReviewDialog instead of the system confirmation.
        gm.HintCount = 3;
        ((HintDialog)UIManager.Instance!.GetDialog("HintDialog")!)._isReviewDialog = true;
        Open(g, 0, 1);
        g.Tap("HintDialog/cover/hint");
        g.Seconds(0.6);
        Assert.Equal(0f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
        Assert.StartsWith("レビューを書いていただくと", g.Node("ReviewDialog/bg/Text").GetComponent<Engine.UI.Text>()!.Value);

        g.Tap("ReviewDialog/btn_review");
        // Read right after the tap, before the dialog has slid out: the button itself pays for the
        // hint.
        Assert.Equal(4, gm.HintCount);
        Assert.True(gm.IsReviewDone);
        Assert.False(Covered(g));
        Assert.Single(AdFixture.Opened(g));
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
    }
}
