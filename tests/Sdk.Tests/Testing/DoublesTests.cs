/*
 * Pins down how the scripted and recording doubles behave. The tests drive a double from two
 * sides: with the calls the SDK's own interfaces offer, and with script methods that play the ad
 * network or the user. Call logs and events are compared in order, and a script step taken in the
 * wrong state must throw.
 */
using Sdk.Ads;
using Sdk.Testing;
using Sdk.Tests.Ads;

namespace Sdk.Tests.Testing;

public sealed class DoublesTests
{
    [Fact]
    public void Scripted_mediation_records_calls_and_raises_only_what_the_test_says()
    {
        var ads = new ScriptedAdMediation();
        var events = new MediationEvents(ads);
        ads.SetSdkKey("key");
        ads.Initialize();
        ads.CreateBanner("b");
        ads.ShowBanner("b");
        ads.LoadRewardedAd("r");
        // The calls alone raise nothing; an event comes only when the test plays the other side.
        Assert.Empty(events.Lines);

        ads.CompleteInitialization();
        // These script steps name no ad unit: the events come out with b and r from the calls
        // above, and the steps themselves don't appear in Calls.
        ads.LoadBanner();
        ads.MakeRewardedReady();
        Assert.True(ads.IsRewardedAdReady("r"));
        ads.ShowRewardedAd("r");
        ads.WatchRewardedToEnd();

        Assert.Equal(["SetSdkKey", "Initialize", "CreateBanner b", "ShowBanner b", "LoadRewardedAd r", "IsRewardedAdReady r", "ShowRewardedAd r"], ads.Calls);
        // The reward comes before the hidden event, so a listener that acts on hiding already
        // knows about it.
        Assert.Equal(["SdkInitialized", "BannerLoaded b", "RewardedAdLoaded r", "RewardedAdDisplayed r", "RewardedAdReceivedReward r 1", "RewardedAdHidden r"], events.Lines);
        Assert.True(ads.BannerVisible);
        Assert.False(ads.RewardedReady);
    }

    [Fact]
    public void Scripted_mediation_follows_the_show_rules()
    {
        var ads = new ScriptedAdMediation();
        var events = new MediationEvents(ads);

        // No ad is ready, so the show fails with an event and not an exception. Nothing is open
        // afterwards, which is why closing throws.
        ads.ShowInterstitial("i");
        Assert.Equal([$"InterstitialDisplayFailed i {AdErrorCodes.AdNotReady}"], events.Lines);
        Assert.Throws<InvalidOperationException>(ads.CloseInterstitial);

        ads.RewardedReady = true;
        ads.ShowRewardedAd("r");
        // Closing early still raises the hidden event but gives no reward, and the ad can't be
        // watched to its end after that.
        ads.CloseRewardedEarly();
        Assert.Equal("RewardedAdHidden r", events.Lines[^1]);
        Assert.DoesNotContain(events.Lines, l => l.StartsWith("RewardedAdReceivedReward", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => ads.WatchRewardedToEnd());
        Assert.Equal(1, ads.Count("ShowRewardedAd"));
    }

    [Fact]
    public void Scripted_rectangle_views_answer_only_pending_loads()
    {
        var network = new ScriptedRectangleAdNetwork();
        var view = (ScriptedRectangleAdView)network.CreateView("u", RectanglePlacement.Center);
        int loaded = 0;
        view.Loaded += () => loaded++;

        Assert.Throws<InvalidOperationException>(() => view.CompleteLoad());
        view.LoadAd();
        view.Hide();
        // Hide doesn't cancel the pending load, so this raises Loaded once. After Destroy there is
        // no load left to answer, and the same step throws.
        view.CompleteLoad();
        view.Destroy();
        Assert.Throws<InvalidOperationException>(() => view.CompleteLoad());

        Assert.Equal(1, loaded);
        Assert.Equal(["LoadAd", "Hide", "Destroy"], view.Calls);
        Assert.Equal(["CreateView u Center"], network.Calls);
        Assert.Null(network.ViewOf("u"));
    }

    [Fact]
    public void Scripted_confirm_dialog_holds_questions_until_answered()
    {
        var dialog = new ScriptedConfirmDialog();
        var answers = new List<string>();
        dialog.SetButtonLabels("はい", "いいえ", "閉じる");
        dialog.Show("", "one", y => answers.Add("one " + y));
        dialog.Show("", "two", y => answers.Add("two " + y));
        Assert.True(dialog.IsShowing);

        // Answers go to the oldest waiting question first: false to "one", true to "two". A third
        // answer finds none waiting and throws.
        dialog.Answer(false);
        dialog.Answer(true);
        Assert.Throws<InvalidOperationException>(() => dialog.Answer(true));
        Assert.Equal(["one False", "two True"], answers);
        // An answered question stays in the list, with the labels that were set before it was
        // shown.
        Assert.Equal(("", "one", "はい", "いいえ"), dialog.Questions[0]);

        // With AutoAnswer on, Show calls back before it returns, so nothing is left showing.
        dialog.AutoAnswer = true;
        dialog.Show("", "three", y => answers.Add("three " + y));
        Assert.Equal("three True", answers[^1]);
        Assert.False(dialog.IsShowing);
    }

    [Fact]
    public void Scripted_share_sheet_fails_as_often_as_told()
    {
        var sheet = new ScriptedShareSheet();
        sheet.FailNext(2);
        Assert.False(sheet.Share("t", "l"));
        Assert.False(sheet.Share("t", "l"));
        Assert.True(sheet.Share("t"));
        // Refused shares are logged too, with false, and an omitted second argument is logged as
        // null.
        Assert.Equal([("t", "l", false), ("t", "l", false), ("t", (string?)null, true)], sheet.Calls);
    }

    [Fact]
    public void Recording_notifications_keep_one_booking_per_id()
    {
        var notes = new RecordingNotifications();
        notes.Schedule(new(1, "t", "a", 1));
        notes.Schedule(new(1, "t", "b", 1));
        notes.Schedule(new(2, "t", "c", 1));
        // The second booking under id 1 replaces the first, yet Calls still lists both.
        Assert.Equal(["b", "c"], notes.Booked.Select(n => n.Message));
        notes.CancelAll();
        Assert.Empty(notes.Booked);
        Assert.Equal(["Schedule 1", "Schedule 1", "Schedule 2", "CancelAll"], notes.Calls);
    }
}
