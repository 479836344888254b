namespace Engine.Time;

/// <summary>
/// The runtime's one clock. Only the host feeds it (through <see cref="Core.GameRuntime.Step"/>);
/// tests step it frame by frame. Nothing in the game reads the wall clock.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the runtime started, summed from the frame steps.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since start as the host measures them; equal to <see cref="Time"/> on a stepped clock.</summary>
    public double RealTimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// How early a due time counts as reached. Frame steps come as TimeSpans, whose ticks round 1/60 s
    /// down; without this slack a one-second wait would end a frame late.
    /// </summary>
    public const double Tolerance = 1e-4;

    internal void Advance(double delta, double realElapsed)
    {
        DeltaTime = (float)delta;
        Time += delta;
        RealTimeSinceStartup += realElapsed;
        FrameCount++;
    }
}
