/*
 * Takes the score screen and the retry screen through their taps and checks which layer comes
 * next. Enter puts a layer up for a case index and a question index, both counted from 0, and time
 * moves only when the test steps it. The video and the confirm question are scripted: nothing is
 * answered or watched until the test says so. The calls therefore follow the flow, with the video
 * ready first, then the tap, the answer and the watching.
 */
using Engine.UI;
using Game.Screens;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class ScoreAndRetryTests
{
    /// <summary>
    /// No misses light all five icons, 1 or 2 light four, 4 light three and 6 light two. From 7 on
    /// one icon stays lit, as the row with 20 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(4, 3)]
    [InlineData(6, 2)]
    [InlineData(7, 1)]
    [InlineData(20, 1)]
    public void The_score_screen_lights_icons_by_the_misses_and_clears_the_count(int misses, int lit)
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        var layer = (ScoreLayer)LayerManager.Instance!.GetLayer("ScoreLayer")!;
        // Set before the screen is entered, because entry takes the count for the score and puts
        // it back to 0.
        g.Game.StageMissCount = misses;

        g.Enter("ScoreLayer", 1, 0);
        Assert.Equal(0, g.Game.StageMissCount);
        // The icons come on during _motionTime; the extra tenth of a second lets the last one
        // finish.
        g.Seconds(layer._motionTime + 0.1);

        var on = layer._scoreIconList.Count(i => ReferenceEquals(i.Sprite, layer._scoreIconOn));
        Assert.Equal(lit, on);
        // ScoreOf counts from 0 and the icons from 1: with 7 misses the score is 0 and one icon is
        // lit.
        Assert.Equal(lit - 1, ScoreLayer.ScoreOf(misses));
        // Lit icons are always the first ones.
        Assert.All(layer._scoreIconList.Take(lit), i => Assert.Same(layer._scoreIconOn, i.Sprite));
        // The name is one behind the index entered: the stage list shows index 1 as 事件2, while
        // this screen shows 事件1.
        Assert.Equal("事件1", g.Node("ScoreLayer/panel/case_name").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Score_next_puts_the_icons_out_and_goes_on_to_the_next_case()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        var layer = (ScoreLayer)LayerManager.Instance!.GetLayer("ScoreLayer")!;
        g.Enter("ScoreLayer", 1, 0);
        // Gives the icons time to light, otherwise they could be off below just because they never
        // came on.
        g.Seconds(2);

        g.TapAndSettle("ScoreLayer/btn_next");

        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.All(layer._scoreIconList, i => Assert.Same(layer._scoreIconOff, i.Sprite));
    }

    [Fact]
    public void With_rectangles_on_the_retry_buttons_wait_half_a_second()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2, tune: s => s["RectangleOn"] = 1));
        g.Enter("RetryLayer", 0, 1);
        Assert.True(g.Node("RetryLayer/AD").ActiveSelf);

        g.TapAndSettle("RetryLayer/btn_retry");
        Assert.Equal("RetryLayer", FlowFixture.Current);

        g.Seconds(0.5);
        g.TapAndSettle("RetryLayer/btn_retry");
        Assert.Equal("PlayLayer", FlowFixture.Current);
        // Retry goes back to the same question, index 1, and not to the start of the case.
        Assert.Equal(1, g.Game.CurrentSection);
    }

    [Fact]
    public void Without_rectangles_the_retry_buttons_work_at_once()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Enter("RetryLayer", 0, 1);
        Assert.False(g.Node("RetryLayer/AD").ActiveSelf);

        // No time is stepped between entry and this tap, so a wait on the buttons would keep the
        // retry screen up.
        g.TapAndSettle("RetryLayer/btn_list");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }

    [Fact]
    public void The_answer_button_asks_first_and_a_watched_video_counts_as_a_right_answer()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Ads().CompleteInitialization();
        g.Ads().MakeRewardedReady();
        g.Enter("RetryLayer", 0, 1);

        g.Tap("RetryLayer/btn_answer");
        // The status is set by the tap itself, before the question has been answered.
        Assert.Equal(4, g.Game.RewardStatus);
        var question = Assert.Single(g.Confirm().Questions);
        Assert.Equal(("動画を再生すると答えを見ることができます。動画をみますか？", "はい", "いいえ"), (question.Message, question.Yes, question.No));

        g.Confirm().Answer(true);
        // The video follows the yes after a short delay: it has not started at 0.4 seconds and has
        // by 0.6.
        g.Seconds(0.4);
        Assert.Equal(0, g.Ads().Count("ShowRewardedAd"));
        g.Seconds(0.2);
        Assert.Equal(1, g.Ads().Count("ShowRewardedAd"));

        g.Ads().WatchRewardedToEnd();
        g.Frames(3);
        Assert.Equal("ClearLayer", FlowFixture.Current);

        // The same screen, but it tells the answer instead of praising the player.
        var clear = (ClearLayer)LayerManager.Instance!.GetLayer("ClearLayer")!;
        // Longer than the tenth of a second after which a solved screen starts its confetti, so
        // the empty particle list below means that none was played.
        g.Seconds(0.5);
        Assert.True(clear.ByVideo);
        Assert.Equal(ClearLayer.VideoCaption, g.Node("ClearLayer/caption").GetComponent<Text>()!.Value);
        Assert.Same(clear._videoHeadline, g.Node("ClearLayer/headline").GetComponent<Image>()!.Sprite);
        Assert.Empty(Game.Services.ParticleManager.Instance!.CheckParticleList);

        // A right answer of the player's own afterwards is praised again.
        g.Enter("ClearLayer", 0, 1);
        // Past the confetti's delay but well within its life, so the one burst is still listed.
        g.Seconds(0.2);
        Assert.False(clear.ByVideo);
        Assert.Equal(ClearLayer.SolvedCaption, g.Node("ClearLayer/caption").GetComponent<Text>()!.Value);
        Assert.Same(clear._solvedHeadline, g.Node("ClearLayer/headline").GetComponent<Image>()!.Sprite);
        Assert.Single(Game.Services.ParticleManager.Instance!.CheckParticleList);
    }

    [Fact]
    public void Saying_no_to_the_video_leaves_the_retry_screen_as_it_was()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Ads().MakeRewardedReady();
        g.Enter("RetryLayer", 0, 1);

        g.Tap("RetryLayer/btn_answer");
        g.Confirm().Answer(false);
        // Longer than the delay before a video in the yes case, so a count of 0 is not just a
        // video still to come.
        g.Seconds(1);

        Assert.Equal(0, g.Ads().Count("ShowRewardedAd"));
        Assert.Equal("RetryLayer", FlowFixture.Current);
    }
}
