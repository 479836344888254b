using Engine.Scene;

namespace Engine.Time;

/// <summary>Work the scheduler advances once a frame (tweens, particle bursts). Dropped when its owner is destroyed.</summary>
public interface IScheduledTask
{
    /// <summary>The component it belongs to, or null for none.</summary>
    Component? Owner { get; }

    /// <summary>Advances one frame; returns false once finished, and is then dropped.</summary>
    bool Tick(Clock clock);

    /// <summary>Stops the task without completing it (its owner went away).</summary>
    void Cancel();
}
