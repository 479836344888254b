/*
 * Checks what the answer screen does to the player's progress on entry, and where its buttons lead
 * by way of the score screen and the ending. Each test starts a game with a chosen number of
 * cases, sets the furthest point by hand and then enters a layer with a zero-based case and
 * question. The progress has to be set before Enter, because entering NextLayer is what records
 * the clear, moves the continue point and opens the next case. Later tests cover the answer panel
 * itself, the shared interstitial count, the attribution event and the share text.
 */
using Engine.UI;
using Game.Core;
using Game.Screens;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class AnswerScreenTests
{
    [Theory]
    // furthest point, cleared question → the furthest section afterwards
    [InlineData(0, 1, 0, 1, 2)]   // the furthest question itself: the point moves on
    [InlineData(2, 0, 0, 1, 0)]   // replaying an earlier case leaves it
    [InlineData(0, 2, 0, 1, 2)]   // an earlier question of the furthest case leaves it
    public void The_continue_point_moves_only_when_the_furthest_question_is_cleared(int lastLevel, int lastSection, int stage, int section, int expected)
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Game.LastCompletedLevel = lastLevel;
        g.Game.LastCompletedSection = lastSection;

        g.Enter("NextLayer", stage, section);

        // The level stays put in all three rows, since none of them clears the last question of a
        // case, index 2. Only the section can move, and only in the first row, from 1 to 2.
        Assert.Equal(lastLevel, g.Game.LastCompletedLevel);
        Assert.Equal(expected, g.Game.LastCompletedSection);
        Assert.Equal(stage, g.Game.SelectStageNumber);
        // The next question and the record's clearLevel both become section + 1, even on a replay
        // that leaves the continue point alone.
        Assert.Equal(section + 1, g.Game.CurrentSection);
        Assert.Equal(section + 1, g.Record(stage).clearLevel);
        Assert.Equal($"事件{stage + 1}の問{section + 1}の解説", g.Node("NextLayer/explane/Text").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(true, "ScoreLayer")]
    [InlineData(false, "PlayLayer")]
    public void The_last_question_of_a_case_completes_it_and_opens_the_next(bool scoreLayer, string after)
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        ((NextLayer)LayerManager.Instance!.GetLayer("NextLayer")!)._isScoreLayer = scoreLayer;
        // The furthest point equals the question entered below, (1, 2), so clearing it completes
        // case 1 and carries the point over to (2, 0).
        g.Game.LastCompletedLevel = 1;
        g.Game.LastCompletedSection = 2;
        g.Record(1).Status = StageStatus.Open;

        g.Enter("NextLayer", 1, 2);

        // The selection has already moved to the next case on entry, before any button is tapped.
        // The stage name is the same zero-based number as text.
        Assert.Equal(2, g.Game.SelectStageNumber);
        Assert.Equal("2", g.Game.SelectStageName);
        Assert.Equal(0, g.Game.CurrentSection);
        Assert.Equal(StageStatus.Clear, g.Record(1).Status);
        Assert.Equal(StageStatus.Open, g.Record(2).Status);
        Assert.Equal((2, 0), (g.Game.LastCompletedLevel, g.Game.LastCompletedSection));

        g.TapAndSettle("NextLayer/btn_next");
        Assert.Equal(after, FlowFixture.Current);
        // The play screen takes the flag on entry; the score screen leaves it for the play screen after it.
        if (scoreLayer) Assert.True(g.Game.IsNext);
        Assert.False(g.Game.IsRetry);
    }

    [Fact]
    public void After_the_last_case_without_the_score_screen_next_resets_the_furthest_point_and_shows_the_ending()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        ((NextLayer)LayerManager.Instance!.GetLayer("NextLayer")!)._isScoreLayer = false;
        g.Game.LastCompletedLevel = 1;
        g.Game.LastCompletedSection = 2;

        g.Enter("NextLayer", 1, 2);
        // With two cases, index 1 is the last and there is no next one to continue from. The
        // furthest point is back at the start already on entry, before the button is tapped.
        Assert.Equal((0, 0), (g.Game.LastCompletedLevel, g.Game.LastCompletedSection));

        g.TapAndSettle("NextLayer/btn_next");
        Assert.Equal("EndingLayer", FlowFixture.Current);
        Assert.Equal((0, 0, 0, "0"), (g.Game.LastCompletedLevel, g.Game.LastCompletedSection, g.Game.SelectStageNumber, g.Game.SelectStageName));
    }

    [Fact]
    public void After_the_last_case_the_score_screen_leads_to_the_ending_with_the_same_reset_and_the_ending_to_the_list()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Game.LastCompletedLevel = 1;
        g.Game.LastCompletedSection = 2;
        g.Enter("NextLayer", 1, 2);

        g.TapAndSettle("NextLayer/btn_next");
        Assert.Equal("ScoreLayer", FlowFixture.Current);
        // While the score screen shows, the stage number is 2, one past the last case index. It is
        // back at 0 by the time the ending is up.
        Assert.Equal(2, g.Game.SelectStageNumber);

        g.Seconds(2);
        g.TapAndSettle("ScoreLayer/btn_next");
        Assert.Equal("EndingLayer", FlowFixture.Current);
        Assert.Equal((0, 0, 0, "0"), (g.Game.LastCompletedLevel, g.Game.LastCompletedSection, g.Game.SelectStageNumber, g.Game.SelectStageName));

        g.Seconds(0.5);
        g.TapAndSettle("EndingLayer/btn_next");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }

    [Fact]
    public void The_ending_lists_every_case_with_its_best_score_and_says_when_all_are_solved()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        var ending = (EndingLayer)LayerManager.Instance!.GetLayer("EndingLayer")!;
        // Case 1 scored twice: the better one stays. Case 2 never reached the score screen.
        g.Game.StageMissCount = 3;
        // The score screen writes to the case before the given stage number, because the answer
        // screen has already moved the selection on: stage 1 scores case index 0, and stage 3
        // scores index 2.
        g.Enter("ScoreLayer", 1, 0);
        g.Game.StageMissCount = 0;
        g.Enter("ScoreLayer", 1, 0);
        g.Game.StageMissCount = 5;
        g.Enter("ScoreLayer", 1, 0);
        g.Game.StageMissCount = 8;
        g.Enter("ScoreLayer", 3, 0);
        for (int i = 0; i < 3; i++) g.Record(i).Status = StageStatus.Clear;

        g.Enter("EndingLayer");
        // No misses earned 5 and eight misses earned 1. The run with five misses came last and did
        // not lower the 5 of the first case. A row value of 0 means never scored, which the screen
        // shows as NoScore.
        Assert.Equal(new[] { ("事件1　事件1", 5), ("事件2　事件2", 0), ("事件3　事件3", 1) }, ending.Rows);
        Assert.Equal(EndingLayer.SolvedLine, g.Node("EndingLayer/panel/line").GetComponent<Text>()!.Value);
        Assert.Equal(3, g.Node("EndingLayer/panel/rows").Children.Count);

        // A case still open is shown as such, and the line does not claim every case.
        g.Record(1).Status = StageStatus.Open;
        g.Enter("EndingLayer");
        Assert.Equal(EndingLayer.UnsolvedLine, g.Node("EndingLayer/panel/line").GetComponent<Text>()!.Value);
        Assert.Equal(EndingLayer.NoScore, g.Node("EndingLayer/panel/rows/1/score").GetComponent<Text>()!.Value);
        // The second entry rebuilds the rows instead of adding to them, or there would be six.
        Assert.Equal(3, g.Node("EndingLayer/panel/rows").Children.Count);
    }

    [Theory]
    [InlineData(28, StageStatus.Open)]
    [InlineData(29, StageStatus.Lock)]
    public void Play_opens_cases_only_below_index_30(int completed, StageStatus nextAfter)
    {
        // With one question per case, each clear completes a case. 32 cases make sure that index
        // 30 exists, so a lock left on it comes from the limit and not from the end of the list.
        using var g = FlowFixture.Started(FlowFixture.Content(32, sections: 1));
        g.Game.LastCompletedLevel = completed;
        g.Game.LastCompletedSection = 0;

        g.Enter("NextLayer", completed, 0);

        Assert.Equal(StageStatus.Clear, g.Record(completed).Status);
        // Clearing 28 opens 29, but clearing 29 leaves 30 locked. The continue point and the
        // selected stage still move on to 30 in that row.
        Assert.Equal(nextAfter, g.Record(completed + 1).Status);
        Assert.Equal(completed + 1, g.Game.LastCompletedLevel);
        Assert.Equal(completed + 1, g.Game.SelectStageNumber);
    }

    [Fact]
    public void The_attribution_event_goes_once_per_case_number()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3, tune: s => s["CpeStageId"] = 2));

        // Question index 1 is not the last of its case, so clearing it completes nothing and sends
        // no event.
        g.Enter("NextLayer", 0, 1);
        Assert.Empty(g.Attribution().Events);

        // The first entry completes the case and sends the event; the second repeats the same
        // clear and must add nothing.
        g.Enter("NextLayer", 0, 2);
        g.Enter("NextLayer", 0, 2);

        Assert.Equal(new[] { "level_start_1" }, g.Attribution().Events);
        // The stored key carries the configured number 2, while the event name ends in 1. A change
        // to either number must keep them apart.
        Assert.Equal(1, g.Rt.Prefs.GetInt("CPE_CLEAR_2"));
        // Reading the file shows that the mark has been written to disk and is not just held in
        // memory.
        Assert.Contains("CPE_CLEAR_2", File.ReadAllText(g.Rt.Prefs.FilePath));
    }

    [Fact]
    public void Answer_and_retry_screens_share_the_interstitial_count()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3, tune: s => s["InterstitialCount"] = 3));
        var counts = new List<int>();
        // The two screens alternate unevenly on purpose: with a counter each, the list would read
        // 1, 1, 2, 2, 0, 0. With one shared counter, every third entry brings it back to 0.
        foreach (var layer in new[] { "NextLayer", "RetryLayer", "NextLayer", "RetryLayer", "RetryLayer", "NextLayer" })
        {
            g.Enter(layer, 0, 0);
            counts.Add(g.Game.InterstitialCount);
        }
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, counts);
    }

    [Fact]
    public void The_panel_shows_the_answer_picture_and_a_word_answer_under_it_or_alone_without_a_picture()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var picture = g.Node("NextLayer/answerImage");
        var word = g.Node("NextLayer/mojiire_text");
        var band = g.Node("NextLayer/answer_word");
        // The height is taken before any entry, because a word answer shrinks the picture to make
        // room for its band.
        var fullHeight = picture.Rect.Size.Y;

        g.Enter("NextLayer", 0, 0);
        Assert.True(picture.ActiveSelf);
        Assert.False(word.ActiveSelf);
        Assert.False(band.ActiveSelf);
        Assert.Equal("illust/answer/case01_q1", picture.GetComponent<Image>()!.Sprite!.Name);

        // The third question of the first case is answered with a word, and it has its answer picture.
        g.Enter("NextLayer", 0, 2);
        Assert.True(picture.ActiveSelf);
        Assert.False(word.ActiveSelf);
        Assert.Equal("illust/answer/case01_q3", picture.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(band.ActiveSelf);
        Assert.Equal("答え　しつじ", g.Node("NextLayer/answer_word/Text").GetComponent<Text>()!.Value);
        // The band sits under the picture, not over it.
        Assert.True(band.Rect.WorldCenter.Y + band.Rect.Size.Y / 2 <= picture.Rect.WorldCenter.Y - picture.Rect.Size.Y / 2 + 0.5f);

        // Back to a tap answer: the picture gets its whole frame again.
        g.Enter("NextLayer", 0, 1);
        Assert.False(band.ActiveSelf);
        Assert.Equal(fullHeight, picture.Rect.Size.Y);
    }

    [Fact]
    public void A_word_answer_without_its_picture_fills_the_card_with_the_word()
    {
        // The new name matches no picture, so the lookup fails while the rest of the question
        // stays intact. The word then moves from the band to the large card, and both the picture
        // and the band are hidden.
        var content = FlowFixture.Content(1).Replace("case01_q3.png", "nowhere.png");
        using var g = FlowFixture.Started(content);
        g.Enter("NextLayer", 0, 2);
        Assert.False(g.Node("NextLayer/answerImage").ActiveSelf);
        Assert.False(g.Node("NextLayer/answer_word").ActiveSelf);
        Assert.True(g.Node("NextLayer/mojiire_text").ActiveSelf);
        Assert.Equal("しつじ", g.Node("NextLayer/mojiire_text/word").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_missing_answer_picture_leaves_an_empty_frame()
    {
        var content = FlowFixture.Content(1).Replace("case01_q1.png", "nowhere.png");
        using var g = FlowFixture.Started(content);

        g.Enter("NextLayer", 0, 0);

        var image = g.Node("NextLayer/answerImage").GetComponent<Image>()!;
        // The Image is switched off along with losing its sprite, so no blank rectangle is drawn.
        // The log names the path that was looked up, without its extension.
        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);
        Assert.True(g.Log.Has("illust/answer/nowhere"));
    }

    [Fact]
    public void Share_hands_the_formatted_text_to_the_share_sheet_and_list_goes_to_the_stage_list()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Enter("NextLayer", 1, 0);
        var layer = (NextLayer)LayerManager.Instance!.GetLayer("NextLayer")!;
        // The text counts questions from 1, so section index 0 becomes 第1問.
        Assert.Equal("「事件2」の第1問に挑戦したよ！きみにも犯人がわかるかな？ #謎解き事件簿", layer.ShareText);

        g.Tap("NextLayer/btn_share");
        g.Seconds(1.2);
        var sheet = (Sdk.Testing.ScriptedShareSheet)Sdk.SdkServices.Of(g.Rt).Share;
        Assert.Contains(sheet.Calls, c => c.Text == layer.ShareText && c.Opened);

        g.TapAndSettle("NextLayer/btn_list");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }
}
