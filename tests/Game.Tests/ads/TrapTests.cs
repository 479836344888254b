/*
 * Checks when a trap falls due, whether it is then scheduled, and which network it draws.
 * CountTrap and CountQATrap return whether the counter came round, while their out value tells
 * whether a showing was scheduled. The two differ when traps are off or the sixth question is
 * answered. AddTrapHost gives the object whose Shown count reveals that a scheduled trap went up
 * on the stepped clock.
 */
using Game.Ads;
using Game.Tests.Support;

namespace Game.Tests.Ads;

public class TrapTests
{
    /// <summary>
    /// A count of 3 makes entries 3 and 6 due, as the counter starts over each time. Counts of 1
    /// and 0 both make every entry due.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(0, new[] { true, true })]
    public void Result_screens_make_a_trap_due_every_nth_entry(int trapCount, bool[] expected)
    {
        using var g = AdFixture.Start(("TrapCount", trapCount), ("TrapOn", 1), ("TrapTime", 0.5));
        var host = AdFixture.AddTrapHost(g);
        // ToArray runs the counting calls once and in order; a lazy sequence would count again at
        // each enumeration.
        var due = expected.Select(_ => g.Game.CountTrap(host, out _)).ToArray();
        Assert.Equal(expected, due);
    }

    [Fact]
    public void A_due_trap_goes_up_after_the_tuning_delay_on_the_stepped_clock()
    {
        using var g = AdFixture.Start(("TrapCount", 1), ("TrapOn", 1), ("TrapTime", 1.5));
        var host = AdFixture.AddTrapHost(g);
        Assert.True(g.Game.CountTrap(host, out bool scheduled));
        Assert.True(scheduled);
        // 1.45 seconds is short of the 1.5 set as TrapTime, and 0.1 more passes it.
        g.Seconds(1.45);
        Assert.Equal(0, host.Shown);
        g.Seconds(0.1);
        Assert.Equal(1, host.Shown);
    }

    [Fact]
    public void A_due_trap_with_traps_off_resets_the_counter_and_shows_nothing()
    {
        using var g = AdFixture.Start(("TrapCount", 2), ("TrapOn", 0), ("TrapTime", 0.1));
        var host = AdFixture.AddTrapHost(g);
        Assert.False(g.Game.CountTrap(host, out _));
        Assert.True(g.Game.CountTrap(host, out bool scheduled));
        Assert.False(scheduled);
        Assert.Equal(0, g.Game.TrapCount);
        g.Seconds(1);
        Assert.Equal(0, host.Shown);
    }

    [Fact]
    public void Questionnaire_answers_are_due_every_nth_but_the_sixth_question_never_schedules()
    {
        using var g = AdFixture.Start(("QaTrapCount", 2), ("TrapOn", 1), ("TrapTime", 0.1));
        var host = AdFixture.AddTrapHost(g);
        var scheduledAt = new List<int>();
        for (int q = 1; q <= 8; q++)
        {
            g.Game.CountQATrap(host, q, out bool scheduled);
            if (scheduled) scheduledAt.Add(q);
        }
        // With a count of 2, answers 2, 4, 6 and 8 fall due, and 6 is missing because that
        // question does not schedule.
        Assert.Equal(new[] { 2, 4, 8 }, scheduledAt);
        Assert.Equal(0, g.Game.QATrapCount);

        // The counter runs on across questionnaires.
        Assert.False(g.Game.CountQATrap(host, 1, out _));
        Assert.True(g.Game.CountQATrap(host, 1, out _));
    }

    [Theory]
    [InlineData("TrapAdmobRatio1", 0)]
    [InlineData("TrapAdmobRatio2", 1)]
    [InlineData("TrapAdgRatio", 5)]
    public void Putting_a_trap_up_records_the_draw_and_shows_only_that_network_in_the_centre(string weight, int expected)
    {
        // The chosen weight appears twice, first as 0 and then as 100, so the row depends on the
        // later pair winning.
        using var g = AdFixture.Start(("TrapAdmobRatio1", 0), ("TrapAdmobRatio2", 0), ("TrapAdgRatio", 0), (weight, 100));
        // Single needs this view in the rows where TrapAdmobRatio1 is 0 too, so its set-up does
        // not hang on that weight alone.
        var trapView = AdFixture.Rectangles(g).Views.Single(v => v.Placement == Sdk.Ads.RectanglePlacement.Center);
        trapView.CompleteLoad();
        var second = AdFixture.Second(g);
        // Both networks have an ad ready before the draw, so visibility afterwards tells which one
        // was drawn.
        second.ReceiveAd();
        Assert.False(trapView.IsVisible);
        Assert.False(second.IsVisible);

        // No row expects -1, so a draw that recorded nothing would be noticed.
        g.Game.CurrentTrapRectangle = -1;
        g.Game.ShowTrapRectangle();
        Assert.Equal(expected, g.Game.CurrentTrapRectangle);
        // When 1 is expected, neither this view nor the second network may show.
        Assert.Equal(expected == 0, trapView.IsVisible);
        Assert.Equal(expected == 5, second.IsVisible);
        if (expected == 5) Assert.Equal(Sdk.Ads.VerticalAnchor.Center, second.Vertical);

        g.Game.HideTrapRectangle();
        Assert.False(trapView.IsVisible);
        Assert.False(second.IsVisible);
    }
}
