using System.Collections;
using System.Reflection;
using Engine.Core;
using Engine.Scene;

namespace Engine.Time;

/// <summary>
/// The runtime's one scheduler, ticked once a frame after the components' frame hooks:
/// first the delayed calls that are due (in the order they fall due), then the routines
/// (in the order they started), then the tasks such as tweens (in the order they were added).
/// Everything belongs to a component: destroyed, its work stops. Routines also stop when their
/// owner's node leaves the active hierarchy; delayed calls and tasks go on.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly ILogSink _log;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Routine> _routines = new();
    private readonly List<IScheduledTask> _tasks = new();
    private long _callSequence;

    public Scheduler(Clock clock, ILogSink log)
    {
        _clock = clock;
        _log = log;
    }

    public int PendingCalls => _calls.Count;
    public int RunningRoutines => _routines.Count;
    public int RunningTasks => _tasks.Count;

    /// <summary>Calls <paramref name="target"/>'s parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(Component target, string methodName, float delay)
    {
        var method = MethodCache.Find(target.GetType(), methodName);
        if (method == null)
        {
            _log.Error($"Invoke: {target.GetType().Name} has no method {methodName}");
            return;
        }
        _calls.Add(new DelayedCall(target, methodName, method, _clock.Time + Math.Max(0f, delay), _callSequence++));
    }

    /// <summary>
    /// Calls the method after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds
    /// until cancelled. The next call is booked before this one runs, so a call that throws is logged and the
    /// series goes on.
    /// </summary>
    public void InvokeRepeating(Component target, string methodName, float delay, float interval)
    {
        var method = MethodCache.Find(target.GetType(), methodName);
        if (method == null)
        {
            _log.Error($"InvokeRepeating: {target.GetType().Name} has no method {methodName}");
            return;
        }
        _calls.Add(new DelayedCall(target, methodName, method, _clock.Time + Math.Max(0f, delay), _callSequence++) { Interval = Math.Max(Clock.Tolerance, interval) });
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, unless <paramref name="owner"/> is destroyed first.</summary>
    public void After(Component? owner, float delay, Action action) =>
        _calls.Add(new DelayedCall(owner, null, null, _clock.Time + Math.Max(0f, delay), _callSequence++) { Action = action });

    /// <summary>Cancels <paramref name="target"/>'s pending calls of <paramref name="methodName"/> (all of them when null).</summary>
    public void CancelInvoke(Component target, string? methodName) =>
        _calls.RemoveAll(c => c.Target == target && (methodName == null || c.MethodName == methodName));

    public bool IsInvoking(Component target, string methodName) =>
        _calls.Exists(c => c.Target == target && c.MethodName == methodName);

    public Routine StartRoutine(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        routine.Step(_clock, _log);
        return routine;
    }

    public void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void Add(IScheduledTask task) => _tasks.Add(task);

    /// <summary>Drops a task; safe while the tasks are being ticked.</summary>
    public void Remove(IScheduledTask task)
    {
        int i = _tasks.IndexOf(task);
        if (i >= 0) _tasks[i] = null!;
    }

    internal void OnOwnerDeactivated(Component owner) => StopRoutines(owner);

    internal void OnOwnerDestroyed(Component owner)
    {
        _calls.RemoveAll(c => c.Target == owner);
        StopRoutines(owner);
        for (int i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task == null || task.Owner != owner) continue;
            _tasks[i] = null!;
            task.Cancel();
        }
        _tasks.RemoveAll(static t => t == null);
    }

    /// <summary>One frame of scheduled work. Work added while it runs waits for the next frame.</summary>
    internal void Tick()
    {
        RunDueCalls();

        int routineCount = _routines.Count;
        for (int i = 0; i < routineCount; i++) _routines[i].Step(_clock, _log);
        _routines.RemoveAll(static r => r.IsDone);

        int taskCount = _tasks.Count;
        for (int i = 0; i < taskCount && i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task == null) continue;
            if (task.Owner != null && task.Owner.IsDestroyed) { _tasks[i] = null!; task.Cancel(); continue; }
            bool alive;
            try
            {
                alive = task.Tick(_clock);
            }
            catch (Exception e)
            {
                _log.Error($"scheduled task of {task.Owner?.ToString() ?? "no owner"} failed: {e}");
                alive = false;
            }
            if (!alive) _tasks[i] = null!;
        }
        _tasks.RemoveAll(static t => t == null);
    }

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        double now = _clock.Time + Clock.Tolerance;
        long firstLater = _callSequence;
        // Calls that fall due in the same frame run in the order of their due times, then of scheduling.
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.Due > now || c.Sequence >= firstLater) continue;
                if (best < 0 || c.Due < _calls[best].Due || (c.Due == _calls[best].Due && c.Sequence < _calls[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var call = _calls[best];
            _calls.RemoveAt(best);
            if (call.Target != null && call.Target.IsDestroyed) continue;
            if (call.Interval > 0)
                _calls.Add(call with { Due = call.Due + call.Interval, Sequence = _callSequence++ });
            try
            {
                if (call.Action != null) call.Action();
                else call.Method!.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e)
            {
                _log.Error($"delayed call {call.MethodName} of {call.Target} failed: {e.InnerException}");
            }
            catch (Exception e)
            {
                _log.Error($"delayed call of {call.Target?.ToString() ?? "no owner"} failed: {e}");
            }
        }
    }

    private sealed record DelayedCall(Component? Target, string? MethodName, MethodInfo? Method, double Due, long Sequence)
    {
        public Action? Action { get; init; }

        /// <summary>Seconds between the calls of a repeating call; 0 for a single one.</summary>
        public double Interval { get; init; }
    }
}
