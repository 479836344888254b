namespace Desktop.Tests;

public sealed class FrameTimingsTests
{
    // A timed run of hours (a soak test) used to keep 16 bytes a frame for its percentiles: 32 MB of lists here.
    [Fact]
    public void A_long_timed_run_keeps_a_bounded_number_of_frame_times()
    {
        var log = new MemoryLog();
        var timings = new FrameTimings(log);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1_000_000; frame++)
        {
            timings.BeginStep();
            timings.EndStep(frame / 60.0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 2 * 1024 * 1024, $"{allocated} bytes for a million frames");
        timings.Report(1_000_000, 1_000_000 / 60.0, null);
        Assert.Contains(log.Infos, l => l.StartsWith("frame timing: 1000000 frames", StringComparison.Ordinal) && l.Contains("median frame"));
    }

    [Theory]
    // Fewer values than it holds: the figures of all of them, as a sort of the whole series gives.
    [InlineData(8, new double[] { 5, 1, 4, 2, 3 }, 0.5, 3)]
    [InlineData(8, new double[] { 5, 1, 4, 2, 3 }, 0.9, 5)]
    [InlineData(8, new double[] { }, 0.5, 0)]
    // More: the figures of the last ones only.
    [InlineData(4, new double[] { 100, 100, 100, 1, 2, 3, 4, 5, 6 }, 0.5, 5)]
    [InlineData(4, new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.0, 7)]
    [InlineData(300, new double[] { 9, 8, 7 }, 0.9, 9)]
    public void Quantiles_are_of_the_values_held(int capacity, double[] values, double q, double expected)
    {
        var samples = new RecentSamples(capacity);
        foreach (var value in values) samples.Add(value);

        Assert.Equal(expected, samples.Quantile(q));
        Assert.Equal(Math.Min(values.Length, capacity), samples.Held);
    }
}
