/*
 * Checks the list of cases: what an entry shows, what a tap on an open or a locked one does, and
 * how much work the list costs. A test usually serves a number of cases, changes their records and
 * then enters StageSelectLayer, because entry is when the records are read into the rows. Rows are
 * found by path, with the case index counted from 0 as the node name, while the shown number
 * counts from 1. Only rows near the view exist, so a path may find nothing until the list is
 * scrolled.
 */
using Engine.UI;
using Game.Core;
using Game.Screens;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class StageSelectTests
{
    /// <summary>
    /// Ends in a slash, so a case index can be put straight after it.
    /// </summary>
    private const string Content = "StageSelectLayer/ScrollView/Viewport/Content/";

    private static string Mark(GameHarness g, int i)
    {
        // Collects the active marks of one entry. The Single that follows fails on none or on two,
        // so each use also proves that the marks exclude each other.
        var shown = new[] { "open_icon", "clear", "lock" }.Where(m => g.Node(Content + i + "/Button/" + m).ActiveSelf).ToArray();
        return Assert.Single(shown);
    }

    [Fact]
    public void Entries_show_number_name_picture_and_one_mark_and_none_becomes_lock()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(4));
        g.Record(0).Status = StageStatus.Clear;
        g.Record(0).clearLevel = 3;
        g.Record(1).Status = StageStatus.Open;
        g.Record(1).clearLevel = 1;
        g.Record(2).Status = StageStatus.None;
        // Writes the raw number instead of going through Status. Entry must turn 7 into Lock, just
        // as it does with None.
        g.Record(3).status = 7;

        g.Enter("StageSelectLayer");

        Assert.Equal(new[] { "clear", "open_icon", "lock", "lock" }, Enumerable.Range(0, 4).Select(i => Mark(g, i)));
        // The change is written back to the record and not only drawn.
        Assert.Equal(StageStatus.Lock, g.Record(2).Status);
        Assert.Equal(StageStatus.Lock, g.Record(3).Status);
        Assert.Equal("2", g.Node(Content + "1/Button/stage_text").GetComponent<Text>()!.Value);
        Assert.Equal("事件2", g.Node(Content + "1/Button/title_text").GetComponent<Text>()!.Value);
        var picture = g.Node(Content + "1/Button/Image").GetComponent<RawImage>()!;
        Assert.EndsWith("/case01_before", picture.Texture!.Name);
        // The cleared questions add up to 3 + 1 = 4, and four cases at three each make 12.
        Assert.Equal("4/12", g.Node("StageSelectLayer/stage_text").GetComponent<Text>()!.Value);

        var layer = (StageSelectLayer)LayerManager.Instance!.GetLayer("StageSelectLayer")!;
        Assert.Equal(layer._clearColor, g.Node(Content + "0/Button/title_text").GetComponent<Text>()!.Color);
        Assert.Equal(layer._closeColor, g.Node(Content + "2/Button/stage_text").GetComponent<Text>()!.Color);
    }

    [Fact]
    public void A_locked_entry_takes_the_selection_but_starts_nothing()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Game.StageMissCount = 5;
        g.Enter("StageSelectLayer");
        Assert.Equal(0, g.Game.StageMissCount);
        // Counted after entry, so that only the tap's own click is in the difference.
        int clicks = g.Played("btn_click");

        g.Tap(Content + "2/Button");
        // An open entry starts its case within half a second, so a full second on the list shows
        // that nothing was started.
        g.Seconds(1);

        Assert.Equal(clicks + 1, g.Played("btn_click"));
        // The selection moves although the case is locked. The stage name is the index as text,
        // "2", and neither the shown number nor the title.
        Assert.Equal((2, "2", 0), (g.Game.SelectStageNumber, g.Game.SelectStageName, g.Game.CurrentSection));
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
    }

    [Fact]
    public void A_locked_entry_shakes_and_names_the_case_that_opens_it_then_the_line_goes()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Enter("StageSelectLayer");
        var notice = g.Node("StageSelectLayer").GetComponent<LockedCaseNotice>()!;
        var entry = g.Node(Content + "2/Button");
        // Read before the tap, because the shake moves the entry's own local position.
        var rest = entry.Rect.LocalPosition;

        g.Tap(Content + "2/Button");
        // The entry has index 2, so the case before it has index 1 and is shown as number 2 with
        // its name.
        Assert.Equal("事件2「事件2」を解決すると開きます", notice.Message);
        g.Frames(6);
        Assert.NotEqual(rest, entry.Rect.LocalPosition);
        // With the six frames already run this is more than a full shake, so the entry must be
        // back exactly where it was.
        g.Seconds(LockedCaseNotice.ShakeSeconds);
        Assert.Equal(rest, entry.Rect.LocalPosition);

        // Quick taps keep the entry in its place and the line up for its full time after the last.
        for (int i = 0; i < 4; i++) g.Tap(Content + "2/Button");
        // Counted from the last tap: the line is still up 0.2 seconds before its time ends and
        // gone 0.2 seconds after it. A timer left over from an earlier tap would fail here.
        g.Seconds(LockedCaseNotice.ShowSeconds - 0.2);
        Assert.NotNull(notice.Message);
        g.Seconds(0.4);
        Assert.Null(notice.Message);
        // A tap during a shake must not take the displaced position as the new place of rest, or
        // the entry would wander with each tap.
        Assert.Equal(rest, entry.Rect.LocalPosition);

        // Leaving the list takes the line with it.
        g.Tap(Content + "1/Button");
        Assert.NotNull(notice.Message);
        g.Enter("TopLayer");
        Assert.Null(notice.Message);
    }

    /// <summary>
    /// Index 1 names cases[0] as number 1. Index 0 has no case before it, and index 5 would need
    /// cases[4] of an array of two, so both get the general line.
    /// </summary>
    [Theory]
    [InlineData(1, "事件1「書斎」を解決すると開きます")]
    [InlineData(0, "この事件はまだ開いていません")]
    [InlineData(5, "この事件はまだ開いていません")]
    public void The_locked_line_names_the_case_before(int index, string expected)
    {
        var cases = new[] { new Game.Content.EtokiData { StageName = "書斎" }, new Game.Content.EtokiData { StageName = "庭" } };
        Assert.Equal(expected, LockedCaseNotice.MessageFor(index, cases));
    }

    [Fact]
    public void An_open_entry_starts_its_case_after_the_short_sequence()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Record(1).Status = StageStatus.Open;
        g.Enter("StageSelectLayer");

        g.Tap(Content + "1/Button");
        Assert.True(UIManager.Instance!.OverFade!.Enabled);
        // The start is delayed: the list is still current at 0.2 seconds and the play screen is up
        // by 0.5.
        g.Seconds(0.2);
        Assert.Equal("StageSelectLayer", FlowFixture.Current);
        g.Seconds(0.3);

        Assert.Equal("PlayLayer", FlowFixture.Current);
        Assert.Equal((1, 0), (g.Game.SelectStageNumber, g.Game.CurrentSection));
        Assert.False(g.Game.IsRetry);
        // The event counts case and question from 1, so (1, 0) is logged as Play_2_1.
        Assert.Contains("Play_2_1", g.Analytics.Events);
    }

    [Fact]
    public void Returning_after_a_completed_case_shows_it_cleared_and_the_next_one_open()
    {
        // With one question to a case, finishing question 0 finishes the whole case.
        using var g = FlowFixture.Started(FlowFixture.Content(3, sections: 1));
        g.Enter("StageSelectLayer");
        Assert.Equal(new[] { "open_icon", "lock", "lock" }, Enumerable.Range(0, 3).Select(i => Mark(g, i)));

        // Entering NextLayer records the question as done and opens the following case; the list
        // shows it after its own next entry.
        g.Enter("NextLayer", 0, 0);
        g.Enter("StageSelectLayer");

        Assert.Equal(new[] { "clear", "open_icon", "lock" }, Enumerable.Range(0, 3).Select(i => Mark(g, i)));
        Assert.Equal("1/3", g.Node("StageSelectLayer/stage_text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_entries_are_built_again_when_the_case_count_changes()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(3));
        g.Enter("StageSelectLayer");
        Assert.NotNull(g.Rt.Tree.FindByPath(Content + "2"));

        g.Http.Serve("/content.json", FlowFixture.Content(5));
        Game.Content.RemoteDataManager.Instance!.RetryDownload();
        // The download ends some frames after it was asked for, so the test waits for the new
        // length before it enters the list again.
        Assert.True(g.Until(() => Game.Content.RemoteDataManager.GetData()!.Length == 5));
        g.Enter("StageSelectLayer");
        g.Frame();

        // An exact count, so rows left over from the three old cases would fail it.
        Assert.Equal(5, g.Node("StageSelectLayer/ScrollView/Viewport/Content").Children.Count);
        Assert.Equal("5", g.Node(Content + "4/Button/stage_text").GetComponent<Text>()!.Value);
        Assert.Equal("lock", Mark(g, 4));
    }

    [Fact]
    public void A_missing_picture_leaves_the_frame_empty()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1).Replace("case01_before.png", "gone.png"));
        g.Enter("StageSelectLayer");
        var picture = g.Node(Content + "0/Button/Image").GetComponent<RawImage>()!;
        // The picture is switched off as well as left without a texture, so the rest of the entry
        // has to stand without it.
        Assert.Null(picture.Texture);
        Assert.False(picture.Enabled);
    }

    [Fact]
    public void The_back_buttons_lead_to_the_title()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(2));
        g.Enter("StageSelectLayer");
        UIManager.Instance!.IsHeader = false;
        g.Seconds(0.5);

        g.TapAndSettle("StageSelectLayer/btn_back");
        Assert.Equal("TopLayer", FlowFixture.Current);
    }

    /// <summary>
    /// Visited and Joined are the work of the first entry, AgainVisited and AgainJoined that of the
    /// second; Rows and Draws describe the list after the first.
    /// </summary>
    private sealed record ListCost(long Visited, long Joined, int Rows, int Draws, long AgainVisited, long AgainJoined);

    // Counted work of the scene, not time: entering, drawing a frame, and entering again.
    private static ListCost CostOfList(int cases)
    {
        using var g = FlowFixture.Started(FlowFixture.Content(cases, sections: 1));
        var counters = g.Rt.Tree.Counters;
        // The counters keep running, so each cost is the difference from a reading taken just
        // before the entry.
        long visited = counters.NodesVisited, joined = counters.ComponentsJoined;
        g.Enter("StageSelectLayer");
        var cost = (Visited: counters.NodesVisited - visited, Joined: counters.ComponentsJoined - joined);
        var layer = (StageSelectLayer)LayerManager.Instance!.GetLayer("StageSelectLayer")!;
        // Built after the first entry's cost was taken, so drawing does not add to it.
        var draws = new Engine.Rendering.DrawList();
        Engine.UI.DrawListBuilder.Build(g.Rt.Tree, draws);

        // The list is left and a frame run before the second reading, which keeps the work of
        // leaving out of the second entry's cost.
        LayerManager.Instance.SetLayer("TopLayer");
        g.Frame();
        visited = counters.NodesVisited;
        joined = counters.ComponentsJoined;
        g.Enter("StageSelectLayer");
        return new ListCost(cost.Visited, cost.Joined, layer.RowCount, draws.Count,
            counters.NodesVisited - visited, counters.ComponentsJoined - joined);
    }

    [Fact]
    public void The_list_costs_the_same_for_100_and_2000_cases()
    {
        var small = CostOfList(100);
        var large = CostOfList(2000);

        // Only the rows in view are built: the same few at either size.
        Assert.InRange(small.Rows, 4, 12);
        Assert.Equal(small.Rows, large.Rows);
        Assert.Equal(small.Joined, large.Joined);
        Assert.Equal(small.Draws, large.Draws);
        Assert.Equal(small.AgainJoined, large.AgainJoined);
        // Finds may look at a few more nodes (the scene has more records), never twenty times more.
        Assert.InRange(large.Visited, 0, small.Visited * 3 / 2);
        // Allows half as much again: 1000 visits may become 1500, while a visit for each case
        // would make them grow about twentyfold.
        Assert.InRange(large.AgainVisited, 0, small.AgainVisited * 3 / 2);
    }

    [Fact]
    public void Scrolling_binds_the_rows_that_come_into_view_and_a_tap_there_takes_its_case()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(40, sections: 1));
        g.Record(30).Status = StageStatus.Open;
        g.Enter("StageSelectLayer");
        Assert.Null(g.Rt.Tree.FindByPath(Content + "30"));

        var scroll = g.Node("StageSelectLayer/ScrollView").GetComponent<ScrollRect>()!;
        // The position is 1 at the top and 0 at the bottom, so 0.25 is three quarters of the way
        // down: around index 30 of 40.
        scroll.VerticalNormalizedPosition = 0.25f;
        // Rows are bound to the new position during a frame; before it, row 30 cannot be relied
        // on.
        g.Frame();

        Assert.Equal("31", g.Node(Content + "30/Button/stage_text").GetComponent<Text>()!.Value);
        Assert.Equal("open_icon", Mark(g, 30));
        // The first row has left the view, so its path finds nothing.
        Assert.Null(g.Rt.Tree.FindByPath(Content + "0"));
        g.Tap(Content + "30/Button");
        g.Seconds(0.5);
        Assert.Equal(30, g.Game.SelectStageNumber);
        Assert.Equal("PlayLayer", FlowFixture.Current);
    }
}
