using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Desktop;

/// <summary>
/// How long the frames of a timed or scripted run took on the wall clock, for the measuring scripts:
/// a frame is from one update to the next (so the swap is in it), a step is the game's part of it.
/// Steps over <see cref="SlowStepMs"/> get a line of their own with the game time they ran at.
/// </summary>
internal sealed class FrameTimings
{
    public const double SlowStepMs = 4;

    private readonly ILogSink _log;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<double> _frameMs = new();
    private long _lastUpdate;
    private long _stepStart;
    private long _drawn;

    public FrameTimings(ILogSink log) => _log = log;

    public void BeginStep()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastUpdate != 0) _frameMs.Add(Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
        _stepStart = now;
    }

    public void EndStep(double gameTime)
    {
        var ms = Stopwatch.GetElapsedTime(_stepStart).TotalMilliseconds;
        if (ms > SlowStepMs) _log.Info(string.Create(CultureInfo.InvariantCulture, $"slow step: {ms:0.0} ms at {gameTime:0.000} s"));
    }

    public void Drew() => _drawn++;

    public void Report(long frames, double gameSeconds)
    {
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame timing: {frames} frames, {gameSeconds:0.000} s of game time in {_wall.Elapsed.TotalSeconds:0.000} s, median frame {median:0.00} ms, {_drawn} drawn"));
    }
}
