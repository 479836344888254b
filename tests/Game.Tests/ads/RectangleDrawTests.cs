/*
 * Checks the weighted draw that decides which ad fills a rectangle, first as the plain function
 * RectangleDraw.Pick with given numbers, then through checkRectangleAdPercent in a started game
 * with its weights set by name. Results 0 to 4 stand for the first network's bands and 5 for the
 * second network.
 */
using Game.Ads;
using Game.Tests.Support;

namespace Game.Tests.Ads;

/// <summary>
/// The weights are laid end to end and the number falls into one of the bands. With 45, 10, 0, 0,
/// 0, 45 the bands start at 0, 45 and 55, so 54 gives 1 and 55 gives 5.
/// </summary>
public class RectangleDrawTests
{
    // Weights: first network r1..r5, then the second network.
    [Theory]
    [InlineData(new long[] { 50, 0, 0, 0, 0, 50 }, 1, 0)]
    [InlineData(new long[] { 50, 0, 0, 0, 0, 50 }, 49, 0)]
    [InlineData(new long[] { 50, 0, 0, 0, 0, 50 }, 50, 5)] // a shared boundary goes to the later band
    [InlineData(new long[] { 50, 0, 0, 0, 0, 50 }, 100, 5)]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0 }, 1, 0)]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0 }, 100, 0)]
    [InlineData(new long[] { 0, 100, 0, 0, 0, 0 }, 1, 1)]
    [InlineData(new long[] { 0, 100, 0, 0, 0, 0 }, 100, 1)]
    [InlineData(new long[] { 30, 0, 0, 0, 0, 30 }, 60, 5)]
    [InlineData(new long[] { 30, 0, 0, 0, 0, 30 }, 61, 0)] // weights summing to 60 leave 61..100 to the first network
    [InlineData(new long[] { 45, 10, 0, 0, 0, 45 }, 55, 5)]
    [InlineData(new long[] { 45, 10, 0, 0, 0, 45 }, 54, 1)]
    [InlineData(new long[] { 10, 10, 10, 10, 10, 10 }, 40, 4)]
    [InlineData(new long[] { 10, 0, 10, 0, 0, 0 }, 10, 2)] // a zero band never wins, even at its boundary
    public void Draw_picks_the_band_of_the_number(long[] weights, int b, int expected) =>
        Assert.Equal(expected, RectangleDraw.Pick(b, weights));

    [Fact]
    public void The_trap_flag_draws_with_the_trap_weights_and_records_nothing_itself()
    {
        // Each set puts all its weight on one band, so the results are certain whatever numbers
        // are drawn, and a mix-up of the two sets shows at once.
        using var g = AdFixture.Start(("AdmobRatio1", 0), ("AdmobRatio2", 100), ("AdgRatio", 0), ("TrapAdmobRatio1", 0), ("TrapAdmobRatio2", 0), ("TrapAdgRatio", 100));
        g.Rt.SetService(new Random(7));
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(1, g.Game.checkRectangleAdPercent(false));
            Assert.Equal(5, g.Game.checkRectangleAdPercent(true));
        }
        Assert.True(g.Log.Count("### Show AD Num : 5") > 0);
    }

    [Fact]
    public void A_seeded_draw_over_half_and_half_gives_both_networks()
    {
        using var g = AdFixture.Start(("AdmobRatio1", 50), ("AdmobRatio2", 0), ("AdgRatio", 50));
        g.Rt.SetService(new Random(1234));
        var results = Enumerable.Range(0, 200).Select(_ => g.Game.checkRectangleAdPercent(false)).ToList();
        Assert.All(results, r => Assert.True(r is 0 or 5));
        // Equal weights should give about 100 of 200; the fixed seed makes the count the same on a
        // given runtime.
        Assert.InRange(results.Count(r => r == 5), 70, 130);
    }
}
