using Engine.Core;
using Engine.Scene;
using Engine.Time;

namespace Engine.Tweens;

/// <summary>
/// A running tween or sequence. Its progress is worked out from the clock against the time it was made,
/// so it does not drift however the frames fall. It takes its start value on its first tick (the frame it
/// is made in, unless delayed) and lands on its end value in the first frame whose elapsed time reaches
/// the duration. The fluent settings (SetEase, SetLoops, OnComplete, ...) are in <see cref="TweenExtensions"/>
/// so that each returns the tween's own type. A routine can yield a tween: it waits until the tween
/// completes or is killed.
/// </summary>
public abstract class TweenBase : IScheduledTask, IWait
{
    private bool _started;
    private bool _complete;
    private bool _killed;
    private double _elapsed;

    internal GameRuntime? Runtime;
    internal double CreatedAt;
    internal float DelaySeconds;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseType;
    internal object? Target;
    internal Component? OwnerComponent;
    internal Node? LinkNode;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Sequence? Parent;

    private protected TweenBase(GameRuntime? runtime, Ease ease)
    {
        Runtime = runtime;
        EaseType = ease;
        CreatedAt = runtime?.Clock.Time ?? 0;
    }

    /// <summary>False once the tween has been killed or has completed on its own.</summary>
    public bool IsActive => !_killed;

    /// <summary>True once the tween has reached its end (inside a sequence: in the sequence's current loop).</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds played, loops included, delay not.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Seconds of one loop, delay not included.</summary>
    public abstract float Duration { get; }

    internal bool HasStarted => _started;
    internal bool IsEndless => Loops < 0;

    /// <summary>Delay plus every loop; endless tweens are infinitely long.</summary>
    internal double FullLength => IsEndless ? double.PositiveInfinity : DelaySeconds + (double)Duration * Loops;

    /// <summary>The owner or the linked node has been destroyed.</summary>
    internal bool IsCutOff => (OwnerComponent != null && OwnerComponent.IsDestroyed) || (LinkNode != null && LinkNode.IsDestroyed);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, first jumps to its end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete)
        {
            if (!_started) Begin();
            if (_killed) return;
            double d = Duration;
            int loop = IsEndless ? (d > 0 ? LoopAt(_elapsed, d, out _) : 0) : Loops - 1;
            FinishAt(loop);
            if (_killed) return;
        }
        KillNow();
    }

    /// <summary>Jumps to the end, fires OnComplete and stops.</summary>
    public void Complete() => Kill(true);

    Component? IScheduledTask.Owner => OwnerComponent;

    bool IScheduledTask.Tick(Clock clock)
    {
        if (_killed) return false;
        // Appended to a sequence after it was made: the sequence drives it from now on.
        if (Parent != null) return false;
        if (IsCutOff) { KillNow(); return false; }
        Goto(clock.Time - CreatedAt);
        return !_killed;
    }

    void IScheduledTask.Cancel() => KillNow();

    bool IWait.KeepWaiting(Clock clock) => !_killed && !_complete;

    /// <summary>Moves to <paramref name="sinceStart"/> seconds after the tween's start (delay included), firing its callbacks.</summary>
    internal void Goto(double sinceStart)
    {
        if (_killed || _complete) return;
        double pos = sinceStart - DelaySeconds;
        if (pos < -Clock.Tolerance) return;
        if (pos < 0) pos = 0;
        if (!_started) Begin();
        if (_killed) return;
        double d = Duration;
        if (d <= 0) { FinishAt(IsEndless ? 0 : Loops - 1); return; }
        if (!IsEndless && pos >= d * Loops - Clock.Tolerance) { FinishAt(Loops - 1); return; }
        int loop = LoopAt(pos, d, out double t);
        _elapsed = pos;
        Apply(loop, t);
        if (_killed) return;
        Fire(UpdateCallback);
    }

    /// <summary>Shows the state at <paramref name="sinceStart"/> without callbacks (a yoyo sequence on its way back).</summary>
    internal void RenderAt(double sinceStart)
    {
        if (_killed || !_started) return;
        double d = Duration;
        double pos = Math.Max(0, sinceStart - DelaySeconds);
        if (d <= 0) { Render(IsEndless ? 0 : Loops - 1, 0); return; }
        int loop = LoopAt(IsEndless ? pos : Math.Min(pos, d * Loops), d, out double t);
        Render(loop, t);
    }

    /// <summary>
    /// The loop at <paramref name="pos"/> and the time into it. A frame that lands on a loop's end shows that
    /// end (a picture flip shows its last picture); the next loop begins in the frame after.
    /// </summary>
    private static int LoopAt(double pos, double d, out double t)
    {
        int loop = Math.Max(0, (int)Math.Ceiling((pos - Clock.Tolerance) / d) - 1);
        t = pos - loop * d;
        t = t >= d - Clock.Tolerance ? d : Math.Max(0, t);
        return loop;
    }

    /// <summary>Ready to play again from the start value it already took (its sequence begins a new loop).</summary>
    internal virtual void Rewind()
    {
        _complete = false;
        _elapsed = 0;
    }

    /// <summary>Stops without completing: no further updates, OnKill fires once.</summary>
    internal void KillNow()
    {
        if (_killed) return;
        _killed = true;
        if (Target != null) TweenTargets.Remove(Target, this);
        OnKilled();
        Fire(KillCallback);
    }

    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            var log = Runtime?.Log;
            if (log != null) log.Error($"tween callback failed: {e}");
            else throw;
        }
    }


    private void Begin()
    {
        _started = true;
        OnBegin();
    }

    private void FinishAt(int loop)
    {
        double d = Math.Max(0, (double)Duration);
        _elapsed = d * (loop + 1);
        Apply(loop, d);
        if (_killed) return;
        _complete = true;
        Fire(UpdateCallback);
        if (_killed) return;
        Fire(CompleteCallback);
        if (Parent == null) KillNow();
    }

    /// <summary>First tick: take the start value.</summary>
    private protected abstract void OnBegin();

    /// <summary>Moves to time <paramref name="t"/> (0 to the duration) of loop <paramref name="loop"/>; sequences fire what they pass.</summary>
    private protected abstract void Apply(int loop, double t);

    /// <summary>Like <see cref="Apply"/> but only sets values.</summary>
    private protected virtual void Render(int loop, double t) => Apply(loop, t);

    private protected virtual void OnKilled() { }

    /// <summary>Whether loop <paramref name="loop"/> runs backwards.</summary>
    private protected bool IsBackward(int loop) => LoopKind == LoopType.Yoyo && (loop & 1) == 1;
}
