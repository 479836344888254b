/*
 * Starts whole games on replies or documents that cannot be used and steps the clock until the
 * offline dialog is up. The dialog's title, the log and LoadDone then tell how the failure was
 * understood: a refused reply and unusable content have different titles. Closing the dialog
 * begins another series of fetches, which succeeds once the server has a good document. Most bad
 * documents come from Edit, which changes the shipped one, and PlayedDataDir supplies a save that
 * must survive.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>What the start-up cycle makes of replies and documents it cannot play.</summary>
public class ContentDownloadTests
{
    private static bool OfflineDialogShown(GameHarness g) => Game.Tests.Start.StartupCycleTests.OfflineDialogShown(g);

    private static string DialogTitle(GameHarness g) => g.Node("OffLineDialog/Title").GetComponent<Text>()!.Value;

    private static string Shipped => File.ReadAllText(Repo.ShippedContent);

    /// <summary>
    /// Parses a new tree on each call, so one row's edit cannot leak into the next.
    /// </summary>
    private static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Shipped)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>A data folder holding the save of a player who has started once.</summary>
    private static string PlayedDataDir()
    {
        var dir = Directory.CreateTempSubdirectory("robust-save-").FullName;
        // The block disposes this game before the folder is returned, so the game under test does
        // not share the save with a running one.
        using (var g = new GameHarness(dataDir: dir))
        {
            g.StartToTitle();
            // This value marks the save: the refusal test expects 1 again after the title has come
            // up.
            g.Game.LastCompletedLevel = 1;
            SaveManager.Instance!.Save();
        }
        return dir;
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "{\"error\":1}")]
    [InlineData(HttpStatusCode.InternalServerError, null)]
    [InlineData(HttpStatusCode.NotFound, "")]
    [InlineData(HttpStatusCode.Forbidden, "<html>forbidden</html>")]
    public void Only_a_2xx_reply_is_a_download_and_a_refusal_ends_in_the_offline_dialog_with_the_save_untouched(HttpStatusCode status, string? body)
    {
        var dir = PlayedDataDir();
        var before = File.ReadAllText(Path.Combine(dir, "save.json"));
        var http = new FakeHttp();
        // A null body sends the shipped document itself. That row has playable content under a
        // 500, which shows that the status alone is enough for a refusal.
        http.Serve("/content.json", body ?? Shipped, status);
        using var g = new GameHarness(http: http, serveContent: false, dataDir: dir);
        // Long enough for the series of start-up checks to run out and raise the dialog.
        g.Seconds(31.5);

        Assert.False(RemoteDataManager.done);
        Assert.False(g.Game.LoadDone);
        Assert.True(OfflineDialogShown(g));
        Assert.Equal("サーバーエラー", DialogTitle(g));
        // One way to fetch again on screen: the start-up picture's own button waits under the dialog.
        Assert.False(g.Node("Splash/btn_retry").ActiveSelf);
        Assert.True(g.Log.Has($"content server answered {(int)status}"));
        Assert.False(g.Log.Has("S3 Download Success"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "save.json")));

        // The server mends itself: the dialog's close fetches again and the title follows.
        http.Serve("/content.json", Shipped);
        g.Tap("OffLineDialog/btn_close");
        Assert.True(g.Until(() => g.Game.LoadDone, 3));
        // The level comes from the save made by PlayedDataDir, so the failed start neither lost
        // nor reset it.
        Assert.Equal(1, g.Game.LastCompletedLevel);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Pairs a document with the reason expected after "content document " in the log. Indexes
    /// count from zero, so a null inserted at 1 is reported as Data[1]. Where two questions are
    /// null, the first is named.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "{\"error\":1}", "Data: missing" },
        { "{\"Data\":[],\"StatusAndroid\":{}}", "Data: empty" },
        { "{\"Data\":[{\"StageId\":1,\"Section\":[{}]}],\"Data_a\":[],\"StatusAndroid\":{}}", "Data_a: empty" },
        { "{\"Data\":[null]}", "Data[0]: null instead of a case" },
        { Edit(r => r["Data"]!.AsArray().Insert(1, null)), "Data[1]: null instead of a case" },
        { Edit(r => r["Data"]![1]!["Section"] = new JsonArray(null, null)), "Data[1].Section[0]: null instead of a question" },
        { Edit(r => r["Data"]![0]!.AsObject().Remove("Section")), "Data[0].Section: the case has no questions" },
        { Edit(r => r["Data"]![2]!["Section"] = new JsonArray()), "Data[2].Section: the case has no questions" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_document_without_a_playable_case_ends_in_the_offline_cycle_with_words_that_fit_and_the_reason_logged(string document, string reason)
    {
        using var g = new GameHarness(contentJson: document);
        g.Seconds(31.5);
        Assert.False(g.Game.LoadDone);
        Assert.True(OfflineDialogShown(g));
        Assert.Equal("データエラー", DialogTitle(g));
        Assert.True(g.Log.Has("content document " + reason), string.Join("\n", g.Log.Errors));
        // "failed:" marks an exception that reached the engine's log. A bad document has to be
        // refused with a reason, not by throwing.
        Assert.DoesNotContain(g.Log.Errors, l => l.Contains("failed:"));

        // Another series follows the close, as for a network failure.
        g.Tap("OffLineDialog/btn_close");
        // Two seconds after the close the dialog is still down; it takes a whole further series to
        // bring it back.
        g.Seconds(2);
        Assert.False(OfflineDialogShown(g));
        g.Seconds(31);
        Assert.True(OfflineDialogShown(g));
    }

    [Fact]
    public void Whole_numbers_in_any_form_are_read_and_a_fraction_is_cut_with_one_warning_naming_the_field()
    {
        var root = JsonNode.Parse(Shipped)!.AsObject();
        // Parsing the number from text keeps its spelling. A double assigned from C# would be
        // written as plain 1, and the test would lose its point.
        root["Data"]![0]!["StageId"] = JsonNode.Parse("1.0");
        root["Data"]![1]!["StageId"] = JsonNode.Parse("2e0");
        var section = root["Data"]![0]!["Section"]![1]!;
        int x = section["AnswerX"]!.GetValue<int>();
        section["AnswerX"] = JsonNode.Parse($"{x}.75");
        var document = root.ToJsonString();
        // Guards the test itself: the unusual spellings must have survived serialising.
        Assert.Contains($"{x}.75", document);
        Assert.Contains("2e0", document);

        using var g = new GameHarness(contentJson: document);
        g.StartToTitle();
        var cases = RemoteDataManager.GetData()!;
        Assert.Equal(1, cases[0].StageId);
        Assert.Equal(2, cases[1].StageId);
        // The .75 is dropped, not rounded, so the field reads back as x.
        Assert.Equal(x, cases[0].Section![1].AnswerX);
        // Single also shows that 1.0 and 2e0 gave no warning, since they lose nothing when read as
        // whole numbers.
        var warning = Assert.Single(g.Log.Lines, l => l.StartsWith("W content document:"));
        Assert.Contains("Data[0].Section[1].AnswerX", warning);
    }

    [Fact]
    public void A_start_that_throws_does_not_end_the_cycle_and_the_offline_dialog_says_the_content_is_unusable()
    {
        // Holding the reply back leaves time to put the throwing callback in place before the
        // content arrives.
        var http = new FakeHttp { Hold = new TaskCompletionSource() };
        using var g = new GameHarness(http: http);
        g.Frames(2);
        g.Game.IsSaveCallback = () => throw new InvalidOperationException("screens refused to start");
        http.Hold.SetResult();
        g.Seconds(33);
        Assert.True(g.Log.Has("screens refused to start"));
        Assert.True(OfflineDialogShown(g));
        // The document was good, yet a start that throws is told to the player as a data error,
        // not a network one.
        Assert.Equal("データエラー", DialogTitle(g));
    }

    /// <summary>
    /// The last row pairs a network failure with a failed start: the failed start wins, and the
    /// words speak of broken content.
    /// </summary>
    [Theory]
    [InlineData(ContentFailure.Network, false, "通信")]
    [InlineData(ContentFailure.Refused, false, "サーバー")]
    [InlineData(ContentFailure.Unusable, false, "壊れて")]
    [InlineData(ContentFailure.Network, true, "壊れて")]
    public void The_offline_dialog_words_follow_the_failure(ContentFailure failure, bool startFailed, string mentioned)
    {
        var (title, text) = OffLineDialog.Wording(failure, startFailed);
        Assert.Contains(mentioned, title + text);
        // A plain network failure must not speak of broken data, and the other cases must not send
        // the player looking for better reception.
        Assert.DoesNotContain(failure == ContentFailure.Network && !startFailed ? "壊れて" : "通信できる場所", text);
    }
}
