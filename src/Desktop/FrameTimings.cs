using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Desktop;

/// <summary>
/// How long the frames of a timed or scripted run took on the wall clock, for the measuring scripts:
/// a frame is from one update to the next (so the swap is in it), a step is the game's part of it.
/// Steps over <see cref="SlowStepMs"/> get a line of their own with the game time they ran at. The percentiles
/// are of the last <see cref="RecentSamples.DefaultCapacity"/> frames, so a run of hours holds no more than a
/// run of minutes.
/// </summary>
internal sealed class FrameTimings
{
    public const double SlowStepMs = 4;

    private readonly ILogSink _log;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly RecentSamples _frameMs = new();
    private readonly RecentSamples _stepMs = new();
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
        _stepMs.Add(ms);
        if (ms > SlowStepMs) _log.Info(string.Create(CultureInfo.InvariantCulture, $"slow step: {ms:0.0} ms at {gameTime:0.000} s"));
    }

    public void Drew() => _drawn++;

    public void Report(long frames, double gameSeconds, Rendering.CanvasRenderer? renderer, Engine.Assets.PictureWarmer? warmer = null)
    {
        double median = _frameMs.Quantile(0.5), slow = _frameMs.Quantile(0.9), step = _stepMs.Quantile(0.5);
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame timing: {frames} frames, {gameSeconds:0.000} s of game time in {_wall.Elapsed.TotalSeconds:0.000} s, median frame {median:0.00} ms (step {step:0.00} ms), 90th percentile {slow:0.00} ms, {_drawn} drawn"));
        const double MiB = 1024 * 1024;
        var gc = GC.GetGCMemoryInfo();
        var textures = renderer?.Textures;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"memory: pictures on the GPU {textures?.HeldBytes / MiB ?? 0:0.0} MiB now, {textures?.PeakBytes / MiB ?? 0:0.0} MiB at most; managed heap {gc.HeapSizeBytes / MiB:0.0} MiB, committed {gc.TotalCommittedBytes / MiB:0.0} MiB; font atlas {renderer?.FontPages ?? 0} × {Rendering.CanvasRenderer.FontPageSize}²; longest upload {textures?.LongestUploadMs ?? 0:0.0} ms ({textures?.LongestUpload ?? "none"}); decoded ahead {warmer?.Taken ?? 0} taken, {warmer?.Dropped ?? 0} dropped, {warmer?.Count ?? 0} waiting ({(warmer?.HeldBytes ?? 0) / MiB:0.0} MiB)"));
    }
}
