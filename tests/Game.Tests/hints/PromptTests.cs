/*
 * Exercises the dialogs and managers around play: the review request, sharing, the start card, the
 * settings and the attribution event. Each test starts its own game through AdFixture, acts by
 * tapping a button or calling a manager, moves the clock with Seconds and reads the game's state
 * or what the scripted services recorded. Several delays are pinned by looking just before and
 * just after they should end, so those step lengths belong together.
 */
using Game.Hints;
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Hints;

public class PromptTests
{
    private static string Label(GameHarness g, string path) => g.Node(path).GetComponent<Engine.UI.Text>()!.Value;

    [Fact]
    public void The_periodic_review_shows_its_text_on_two_lines_and_its_button_ends_the_requests()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        var review = (ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;

        // A hint offer before it must not leave its handler behind.
        review.SetHintEvent("hint");
        // The text carries a backslash and an n as two characters, which the dialog turns into a
        // line break. Setting the default event last must replace the hint handler, and the
        // HintCount of 0 after the tap shows that it did.
        review.SetDefaultEvent("楽しんでいますか？\\nレビューで応援してください");
        UIManager.Instance.ShowDialog("ReviewDialog");
        g.Seconds(0.6);
        Assert.Equal("楽しんでいますか？\nレビューで応援してください", Label(g, "ReviewDialog/bg/Text"));

        g.Tap("ReviewDialog/btn_review");
        Assert.True(gm.IsReviewDone);
        Assert.Equal(0, gm.HintCount);
        Assert.Equal("https://127.0.0.1:5443/store/app", AdFixture.Opened(g).Single().ToString());
        Assert.Contains("\"is_review_done\":true", System.Text.Json.JsonSerializer.Serialize(gm.Save()));
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
    }

    [Fact]
    public void Closing_the_review_dialog_only_hides_it()
    {
        using var g = AdFixture.Start();
        var review = (ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;
        review.SetDefaultEvent("text");
        UIManager.Instance.ShowDialog("ReviewDialog");
        g.Seconds(0.6);
        g.Tap("ReviewDialog/btn_close");
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
        Assert.False(g.Game.IsReviewDone);
        Assert.Empty(AdFixture.Opened(g));
    }

    [Fact]
    public void Sharing_waits_a_second_and_falls_back_to_the_text_alone()
    {
        using var g = AdFixture.Start();
        var sheet = AdFixture.Share(g);
        ShareManager.Instance!.Share("shared text");
        // The steps of 0.95 and 0.1 seconds bracket the one-second delay: nothing at 0.95, one
        // call by 1.05.
        g.Seconds(0.95);
        Assert.Empty(sheet.Calls);
        g.Seconds(0.1);
        Assert.Equal(("shared text", (string?)"https://127.0.0.1:5443/store/app", true), sheet.Calls.Single());

        // With two failures queued, one Share makes three tries, and the third succeeds without
        // its link. The null text is replaced by the default sentence.
        sheet.FailNext(2);
        ShareManager.Instance.Share(null);
        g.Seconds(1.1);
        var tries = sheet.Calls.Skip(1).ToList();
        Assert.Equal(3, tries.Count);
        Assert.Null(tries[2].Link);
        Assert.True(tries[2].Opened);
        Assert.StartsWith(ShareManager.DefaultSentence + "\t #", tries[2].Text);
    }

    [Fact]
    public void The_start_card_lets_taps_count_before_its_fade_ends_and_hides_itself()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        gm.isPlaying = false;
        UIManager.Instance!.ShowDialog("StartDialog");
        // Play opens between 1.45 and 1.55 seconds, while the fade is still up; by 2.15 the card
        // is parked at -2000.
        g.Seconds(1.45);
        Assert.False(gm.isPlaying);
        g.Seconds(0.1);
        Assert.True(gm.isPlaying);
        Assert.True(UIManager.Instance.OverFade!.Enabled);
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("StartDialog").Rect.LocalPosition.Y, 1);

        // The fade's end hands over to the play screen's question display.
        Assert.Equal(0, g.Log.Count("ShowQuestion has no receiver"));
    }

    [Fact]
    public void The_settings_dialog_switches_music_and_effects_together_and_shares_the_current_question()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        var sound = SoundManager.Instance!;
        // Both are set before the dialog opens, since its share text names them. CurrentSection
        // counts from 0 and the text from 1, so 2 reads as 第3問.
        gm.SelectStageNumber = 1;
        gm.CurrentSection = 2;
        UIManager.Instance!.DialogDispTime = 0.5f;
        UIManager.Instance.ShowDialog("ConfigDialog");
        g.Seconds(0.6);
        var config = (ConfigDialog)UIManager.Instance.GetDialog("ConfigDialog")!;
        var stageName = Game.Content.RemoteDataManager.GetData()![1].StageName;
        Assert.Contains(stageName, config._shareText);
        Assert.Contains("第3問", config._shareText);

        g.Tap("ConfigDialog/btn_music");
        Assert.False(gm.IsBGM);
        Assert.False(sound.IsMusicOn);
        Assert.False(sound.IsSoundEffectsOn);
        Assert.Same(config._bgmOff, g.Node("ConfigDialog/btn_music").GetComponent<Engine.UI.Image>()!.Sprite);
        g.Tap("ConfigDialog/btn_music");
        Assert.True(sound.IsMusicOn && sound.IsSoundEffectsOn);

        g.Tap("ConfigDialog/btn_share");
        g.Seconds(1.1);
        Assert.Equal(config._shareText, AdFixture.Share(g).Calls.Single().Text);

        // Cleared by hand so that the close can be seen to set it, between 0.4 and 0.6 seconds
        // after the tap.
        gm.isPlaying = false;
        g.Tap("ConfigDialog/btn_close");
        g.Seconds(0.4);
        Assert.False(gm.isPlaying);
        g.Seconds(0.2);
        Assert.True(gm.isPlaying);
    }

    [Fact]
    public void The_attribution_event_for_the_marked_case_goes_out_once_over_the_life_of_the_preferences()
    {
        using var g = AdFixture.Start(("CpeStageId", 3));
        var attribution = AdFixture.Attribution(g);
        Assert.Equal(1, attribution.Connections);
        var manager = AttributionManager.Instance!;
        // The argument counts from 0 and CpeStageId from 1: argument 1 means case 2 and sends
        // nothing, argument 2 means case 3 and matches. The stored CPE_CLEAR_3 value then stops
        // the repeated call, while the event name keeps the number counted from 0.
        manager.SendCaseEventOnce(1);
        manager.SendCaseEventOnce(2);
        manager.SendCaseEventOnce(2);
        Assert.Equal(new[] { "level_start_2" }, attribution.Events);
        Assert.Equal(1, g.Rt.Prefs.GetInt("CPE_CLEAR_3"));

        // A pause and resume connects again, making 2.
        g.Rt.SetPaused(true);
        g.Rt.SetPaused(false);
        Assert.Equal(2, attribution.Connections);
        Assert.Equal(0, g.Log.Count(attribution.ApiKey!));
    }
}
