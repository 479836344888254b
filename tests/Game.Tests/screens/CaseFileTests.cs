/*
 * Exercises the case file, a screen with four lists of texts (background, site, suspect, special)
 * and one row per case. AtStageList sets up one cleared, one open and one locked case on the stage
 * list; from there tests open the file through the header, by a tap or by calling its handler.
 * TextOf reads a row's name or text, so the tests see what the player would. The last tests check
 * the way back, which depends on the screen the file was opened from.
 */
using System.Text.Json.Nodes;
using Engine.UI;
using Game.Core;
using Game.Screens;
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public sealed class CaseFileTests
{
    /// <summary>Three cases; the first two carry their case-file texts, the third none.</summary>
    private static string Content()
    {
        var doc = JsonNode.Parse(FlowFixture.Content(3))!;
        // Each text carries its case number, so a text shown in the wrong row or list does not
        // match.
        for (int i = 0; i < 2; i++)
            doc["Data"]![i]!["CaseFile"] = new JsonObject
            {
                ["Background"] = $"背景{i + 1}",
                ["Site"] = $"現場{i + 1}",
                ["Suspect"] = $"容疑者{i + 1}",
                ["Special"] = $"特記{i + 1}",
            };
        // The cases are copies of the shipped first case, which has texts of its own.
        doc["Data"]![2]!.AsObject().Remove("CaseFile");
        return doc.ToJsonString();
    }

    /// <summary>Case 1 cleared, case 2 open, case 3 locked; the stage list on screen with the header.</summary>
    private static GameHarness AtStageList(string? content = null)
    {
        var g = FlowFixture.Started(content ?? Content());
        g.Record(0).Status = StageStatus.Clear;
        g.Record(1).Status = StageStatus.Open;
        g.Record(2).Status = StageStatus.Lock;
        LayerManager.Instance!.ChangeLayer("StageSelectLayer", true);
        g.Seconds(0.5);
        return g;
    }

    private static ListLayer CaseFile(GameHarness g) => g.Node("ListLayer").GetComponent<ListLayer>()!;

    /// <summary>
    /// The entry is zero-based and is itself the row's node name, so entry 0 is the first case.
    /// </summary>
    private static string TextOf(GameHarness g, int entry, string part) =>
        g.Node($"ListLayer/{ListLayer.CANVAS_SCROLLVIEW_PATH}{entry}/{part}").GetComponent<Text>()!.Value;

    private static Header TheHeader(GameHarness g) => g.Node("Header").GetComponent<Header>()!;

    [Fact]
    public void The_headers_list_button_opens_the_case_file_with_cleared_cases_open_and_the_rest_locked()
    {
        using var g = AtStageList();
        g.TapAndSettle("Header/btn_list");
        g.Seconds(0.3);

        Assert.Equal("ListLayer", FlowFixture.Current);
        var file = CaseFile(g);
        Assert.Equal(3, file.Items.Count);
        // Only a cleared case is open in the file. The second case can be played, but its row
        // stays locked like that of the third.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(file.IsOpen));
        Assert.Equal("事件1", TextOf(g, 0, "name"));
        Assert.Equal("背景1", TextOf(g, 0, "text"));
        Assert.True(g.Node($"ListLayer/{ListLayer.CANVAS_SCROLLVIEW_PATH}0/Image").GetComponent<RawImage>()!.Enabled);
        for (int i = 1; i < 3; i++)
        {
            Assert.Equal(ListLayer.LockedName, TextOf(g, i, "name"));
            Assert.Equal(ListLayer.LockedText, TextOf(g, i, "text"));
        }
        // The locked case's secrets are nowhere on the screen.
        Assert.DoesNotContain("背景2", Enumerable.Range(0, 3).Select(i => TextOf(g, i, "text")));
    }

    [Fact]
    public void Tabs_and_flicks_switch_the_lists_and_the_page_stays_within_the_four()
    {
        using var g = AtStageList();
        TheHeader(g).OnPointerClickBtnList();
        g.Frames(3);
        var file = CaseFile(g);
        var ui = UIManager.Instance!;
        // Pages count from 1 in the order background, site, suspect, special, so they run from 1
        // to 4.
        Assert.Equal(1, ui.NowPage);

        g.Tap("ListLayer/SuspectList");
        Assert.Equal(("容疑者1", 3, "3/4"), (TextOf(g, 0, "text"), ui.NowPage, g.Node("ListLayer/page").GetComponent<Text>()!.Value));

        file.FlickLeftCallback();
        Assert.Equal((DialogType.Special, "特記1"), (file._selectDialog, TextOf(g, 0, "text")));
        // The file is already on page 4, so this flick changes nothing and does not wrap round to
        // page 1.
        file.FlickLeftCallback();
        Assert.Equal((DialogType.Special, 4), (file._selectDialog, ui.NowPage));

        // Three flicks lead from page 4 to page 1; the other two must have no effect.
        foreach (var _ in Enumerable.Range(0, 5)) file.FlickRightCallback();
        Assert.Equal((DialogType.CaseBackground, 1, "背景1"), (file._selectDialog, ui.NowPage, TextOf(g, 0, "text")));

        g.Tap("ListLayer/SiteList");
        Assert.Equal("現場1", TextOf(g, 0, "text"));
    }

    [Fact]
    public void A_finger_flicked_left_across_the_file_turns_to_the_next_list_and_flicks_end_with_the_file()
    {
        using var g = AtStageList();
        TheHeader(g).OnPointerClickBtnList();
        g.Frames(3);
        // The gesture is given in canvas units and converted, so it covers the same part of the
        // file whatever the screen size.
        var screen = Letterbox.Fit(g.Rt.ScreenSize, Canvas.DefaultReferenceSize);

        // Press, move and release each get a frame of their own, so that the input is seen as a
        // moving finger. It travels 400 units to the left and only 10 vertically.
        g.Input.Press(screen.CanvasToScreen(new System.Numerics.Vector2(200, -100)));
        g.Frame();
        g.Input.Position = screen.CanvasToScreen(new System.Numerics.Vector2(-200, -110));
        g.Frame();
        g.Input.Release();
        g.Frame();

        Assert.Equal(("現場1", "2/4"), (TextOf(g, 0, "text"), g.Node("ListLayer/page").GetComponent<Text>()!.Value));
        CaseFile(g).OnPointerBtnBack();
        g.Frames(3);
        // Flick detection is off again once the file is left, so it does not carry over to the
        // next screen.
        Assert.False(ModelManager.Instance!.IsFlick);
    }

    [Fact]
    public void A_cleared_case_without_case_file_texts_shows_only_its_name()
    {
        using var g = AtStageList();
        // The third case is the one without texts. Clearing it opens its row, whose text is then
        // empty and not LockedText.
        g.Record(2).Status = StageStatus.Clear;
        TheHeader(g).OnPointerClickBtnList();
        g.Frames(3);

        Assert.True(CaseFile(g).IsOpen(2));
        Assert.Equal(("事件3", ""), (TextOf(g, 2, "name"), TextOf(g, 2, "text")));
    }

    [Fact]
    public void Back_returns_to_the_stage_list_it_was_opened_from()
    {
        using var g = AtStageList();
        g.TapAndSettle("Header/btn_list");
        Assert.Equal("ListLayer", FlowFixture.Current);

        g.TapAndSettle("Header/btn_back");
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }

    [Fact]
    public void From_a_question_back_asks_the_same_question_again_and_nothing_left_pending_follows()
    {
        using var g = AtStageList();
        g.Enter("PlayLayer", 1, 0);
        g.Seconds(6);
        g.Tap("QuestionDialog/btn_close");
        g.Seconds(1);
        // An answer tapped, then the file opened within the 1.2-s wait for the verdict.
        g.Game.isPlaying = true;
        g.Node("PlayLayer").GetComponent<Game.Play.PlayLayer>()!.OnClickStageImage();
        TheHeader(g).OnPointerClickBtnList();
        // These 2 s outlast the wait for the verdict, so a verdict still pending would have
        // replaced the case file by now.
        g.Seconds(2);
        Assert.Equal("ListLayer", FlowFixture.Current);

        CaseFile(g).OnPointerBtnBack();
        g.Seconds(1);
        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.Equal((1, 0), (g.Game.SelectStageNumber, g.Game.CurrentSection));
        // The limit of -1000 also accepts a dialog that is still moving towards its place at 0.
        Assert.True(g.Node("QuestionDialog").Rect.AnchoredPosition.Y > -1000, "the question is not up again");
    }

    [Fact]
    public void From_a_result_screen_back_leads_to_the_stage_list_without_recording_the_result_twice()
    {
        using var g = AtStageList();
        g.Enter("NextLayer", 1, 0);
        // Read after the entry has recorded the result, so the comparison at the end covers only
        // what the detour through the file adds.
        int clears = g.Record(1).clearLevel;
        TheHeader(g).OnPointerClickBtnList();
        g.Frames(3);

        CaseFile(g).OnPointerBtnBack();
        g.Frames(3);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        Assert.Equal(clears, g.Record(1).clearLevel);
    }
}
