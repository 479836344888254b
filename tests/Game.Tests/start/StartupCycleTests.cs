/*
 * Follows start-up from the content download to the title when the document is late, absent,
 * broken or very large. The game checks for content once a second; after 31 checks without it the
 * offline dialog opens, and closing that dialog starts another download and series. FakeHttp or
 * the content string sets the situation, and LoadDone tells when the game has taken the content
 * over.
 */
using System.Net;
using Game.Content;
using Game.Core;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Start;

public class StartupCycleTests
{
    /// <summary>
    /// Being active is not enough: the dialog must also have come to rest within half a unit of the
    /// centre height, so one still sliding does not count.
    /// </summary>
    internal static bool OfflineDialogShown(GameHarness g) =>
        g.Node("OffLineDialog").ActiveInHierarchy && Math.Abs(g.Node("OffLineDialog").Rect.LocalPosition.Y) < 0.5f;

    [Fact]
    public void A_document_arriving_within_the_first_second_is_picked_up_by_the_second_check()
    {
        // A held request is counted in HeldCount, so Frame keeps stepping instead of waiting for
        // its answer.
        var http = new FakeHttp { Hold = new TaskCompletionSource() };
        using var g = new GameHarness(http: http);
        g.Frames(30);
        Assert.False(g.Game.LoadDone);
        http.Hold.SetResult();
        // This frame lets the released download finish at about 0.5 s: done turns true, but
        // LoadDone has to wait for the next check.
        g.Frame();
        Assert.True(RemoteDataManager.done);
        Assert.False(g.Game.LoadDone);
        // The first check ran at start-up; the second comes one second after it.
        Assert.True(g.Until(() => g.Game.LoadDone, 0.6));
        Assert.InRange(g.Rt.Clock.Time, 0.98, 1.05);
        Assert.Equal("TopLayer", LayerManager.Instance!.LayerNanme);
    }

    [Fact]
    public void Without_content_the_offline_dialog_opens_after_31_checks_and_its_close_starts_a_new_series()
    {
        var http = new FakeHttp { Offline = true };
        using var g = new GameHarness(http: http);
        // Checks fall at 0, 1, up to 29 s, which makes 30; the 31st at 30 s opens the dialog and
        // sets the count back to 0.
        g.Seconds(29.9);
        Assert.False(OfflineDialogShown(g));
        Assert.Equal(30, g.Game.GetRemoteCount);
        g.Seconds(1.5);
        Assert.True(OfflineDialogShown(g));
        Assert.Equal(0, g.Game.GetRemoteCount);
        Assert.Contains(g.Log.Lines, l => l.Contains("S3 Download Failure"));

        // Closed while still offline: another 31 checks, then the dialog again.
        g.Tap("OffLineDialog/btn_close");
        g.Seconds(2);
        Assert.False(OfflineDialogShown(g));
        g.Seconds(31);
        Assert.True(OfflineDialogShown(g));
        Assert.False(g.Game.LoadDone);

        // The server is back: the next close downloads again and goes on to the title.
        http.Offline = false;
        g.Tap("OffLineDialog/btn_close");
        Assert.True(g.Until(() => g.Game.LoadDone, 3));
        g.Frames(2);
        Assert.Equal("TopLayer", LayerManager.Instance!.LayerNanme);
        Assert.False(UIManager.Instance!.OverFade!.Enabled);
        // Three series have run by now, yet the managers were set up a single time.
        Assert.Equal(1, g.Log.Count("Initialize Mamagers"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Data\": \"not an array\"}")]
    [InlineData("{\"Data\": [{\"StageId\": \"one\"}]}")]
    public void A_broken_document_leaves_the_content_absent_and_the_offline_cycle_follows(string document)
    {
        using var g = new GameHarness(contentJson: document);
        // Passes the 31st check at 30 s and leaves time for the dialog to slide in.
        g.Seconds(31.5);
        Assert.False(RemoteDataManager.done);
        Assert.False(g.Game.LoadDone);
        Assert.True(OfflineDialogShown(g));
        Assert.True(g.Log.Has("content document unreadable"));
    }

    [Fact]
    public void A_very_large_document_is_read()
    {
        // 200 cases of 4 questions give the 800 stages expected below, with 200 characters of
        // question text in each.
        var cases = Enumerable.Range(1, 200).Select(i =>
            $"{{\"StageId\":{i},\"StageName\":\"事件{i}\",\"Illust\":\"case01_before.png\",\"Illust2\":\"case01_after.png\",\"Section\":[" +
            string.Join(",", Enumerable.Range(1, 4).Select(s => $"{{\"SectionID\":{s},\"Question\":\"{new string('謎', 200)}\",\"AnswerX\":100,\"AnswerY\":100,\"AnswerW\":80,\"AnswerH\":80}}")) + "]}");
        using var g = new GameHarness(contentJson: "{\"Data\":[" + string.Join(",", cases) + "],\"StatusAndroid\":{}}");
        g.StartToTitle();
        Assert.Equal(200, g.Game.levelSaveDataList.Count);
        Assert.Equal(800, g.Game.GetAllStageCount());
    }
}
