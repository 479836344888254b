using System.Collections;
using Engine.Core;
using Engine.Scene;

namespace Engine.Time;

/// <summary>
/// A timed routine: an iterator whose yields say how long to wait. The first step runs when it is started.
/// It stops with its owner: when the owner is destroyed or its node leaves the active hierarchy.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private IWait? _waiting;
    private long _lastStepFrame = -1;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    public bool KeepWaiting(Clock clock) => !IsDone;

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(Clock clock, ILogSink? log)
    {
        if (IsDone) return;
        if (Owner != null && Owner.IsDestroyed) { IsDone = true; return; }
        // A routine started during this frame has had its step already.
        if (_lastStepFrame == clock.FrameCount) return;
        _lastStepFrame = clock.FrameCount;
        if (_waiting != null)
        {
            if (_waiting.KeepWaiting(clock)) return;
            _waiting = null;
        }
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log?.Error($"routine of {Owner?.ToString() ?? "no owner"} failed: {e}");
                IsDone = true;
                return;
            }
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _waiting = Wait.Frame;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait wait:
                    if (wait.KeepWaiting(clock)) { _waiting = wait; return; }
                    continue;
                default:
                    _waiting = Wait.Frame;
                    return;
            }
        }
        if (_stack.Count == 0) IsDone = true;
    }
}
