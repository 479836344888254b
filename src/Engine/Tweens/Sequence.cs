using Engine.Core;
using Engine.Time;

namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. The tweens in it are driven by it, not by the scheduler: each takes
/// its start value when the timeline reaches it. However far one frame jumps, everything passed fires in
/// timeline order (things at the same time in the order they were added). Killing the sequence kills
/// what is in it. A sequence runs its timeline linearly unless given an ease. It is built in the frame
/// it is made; once it has started it takes nothing more.
/// </summary>
public sealed class Sequence : TweenBase
{
    private readonly List<Item> _items = new();
    private double _duration;
    private double _lastAt;
    private int _loop;
    private double _cursor = double.NegativeInfinity;

    internal Sequence(GameRuntime? runtime) : base(runtime, Ease.Linear) { }

    public override float Duration => (float)_duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(TweenBase tween)
    {
        if (Accept(tween)) Place(_duration, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last tween appended or inserted.</summary>
    public Sequence Join(TweenBase tween)
    {
        if (Accept(tween)) Place(_lastAt, tween);
        return this;
    }

    public Sequence Insert(float atPosition, TweenBase tween)
    {
        if (Accept(tween)) Place(Math.Max(0, atPosition), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild()) _duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanBuild() || seconds <= 0) return this;
        foreach (var item in _items) item.At += seconds;
        _duration += seconds;
        _lastAt += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (CanBuild()) _items.Add(new Item(_duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanBuild()) return this;
        double at = Math.Max(0, atPosition);
        _items.Add(new Item(at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    private bool CanBuild()
    {
        if (!HasStarted && IsActive) return true;
        Runtime?.Log.Error("a sequence cannot change once it has started");
        return false;
    }

    private bool Accept(TweenBase tween)
    {
        if (!CanBuild()) return false;
        if (tween == this || tween.Parent != null || tween.HasStarted)
        {
            Runtime?.Log.Error("a tween that is already in a sequence or already playing cannot be added to a sequence");
            return false;
        }
        if (tween.IsEndless)
        {
            Runtime?.Log.Warning("an endless tween inside a sequence plays once");
            tween.Loops = 1;
        }
        return true;
    }

    private void Place(double at, TweenBase tween)
    {
        // A tween that finished at once (its node had no running scene) still takes its time here.
        if (tween.IsActive) tween.Parent = this;
        _items.Add(new Item(at, tween, null));
        _lastAt = at;
        _duration = Math.Max(_duration, at + tween.FullLength);
    }

    private protected override void OnBegin() { }

    private protected override void Apply(int loop, double t)
    {
        t = Warp(t);
        while (_loop < loop)
        {
            // Close the loop we are in, then start the next from its beginning.
            if (IsBackward(_loop)) ShowAt(0);
            else { Advance(_duration); if (!IsActive) return; }
            _loop++;
            if (IsBackward(_loop)) continue;
            RewindItems();
        }
        if (IsBackward(loop)) ShowAt(_duration - t);
        else Advance(t);
    }

    private protected override void Render(int loop, double t)
    {
        t = Warp(t);
        ShowAt(IsBackward(loop) ? _duration - t : t);
    }

    /// <summary>An eased sequence only ever moves forward within a loop, so overshooting curves are held at their peak.</summary>
    private double Warp(double t)
    {
        if (EaseType == Ease.Linear || _duration <= 0) return t;
        return Math.Clamp(Easing.Evaluate(EaseType, (float)(t / _duration)) * _duration, 0, _duration);
    }

    internal override void Rewind()
    {
        base.Rewind();
        _loop = 0;
        RewindItems();
    }

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.KillNow();
    }

    private void RewindItems()
    {
        _cursor = double.NegativeInfinity;
        foreach (var item in _items) item.Fired = false;
        // Back to the start values, the earliest tween last so that its start value is the one that stands.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween == null || tween.Parent != this) continue;
            tween.Rewind();
            tween.RenderAt(0);
        }
    }

    /// <summary>Plays forward to <paramref name="to"/>, stopping at every start, end and callback on the way.</summary>
    private void Advance(double to)
    {
        while (IsActive)
        {
            double next = NextEdge(to);
            if (double.IsPositiveInfinity(next)) break;
            SeekTo(next);
        }
        if (IsActive && to > _cursor) SeekTo(to);
    }

    private double NextEdge(double to)
    {
        double next = double.PositiveInfinity;
        double after = _cursor + Clock.Tolerance;
        double until = to + Clock.Tolerance;
        foreach (var item in _items)
        {
            Consider(item.At, after, until, ref next);
            if (item.Tween == null) continue;
            Consider(item.At + item.Tween.DelaySeconds, after, until, ref next);
            Consider(item.At + item.Tween.FullLength, after, until, ref next);
        }
        return next;
    }

    private static void Consider(double edge, double after, double until, ref double next)
    {
        if (edge > after && edge <= until && edge < next) next = edge;
    }

    private void SeekTo(double position)
    {
        _cursor = position;
        double reached = position + Clock.Tolerance;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.At > reached) continue;
            if (item.Callback != null)
            {
                if (item.Fired) continue;
                item.Fired = true;
                Fire(item.Callback);
            }
            else
            {
                var tween = item.Tween!;
                if (!tween.IsActive || tween.Parent != this || tween.IsComplete) continue;
                if (tween.IsCutOff) { tween.KillNow(); continue; }
                tween.Goto(position - item.At);
            }
            if (!IsActive) return;
        }
    }

    /// <summary>Sets the values at <paramref name="position"/> without firing anything (a yoyo loop on its way back).</summary>
    private void ShowAt(double position)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var tween = item.Tween;
            if (tween == null || !tween.IsActive || tween.Parent != this || !tween.HasStarted) continue;
            tween.RenderAt(Math.Clamp(position - item.At, 0, tween.FullLength));
        }
        _cursor = position;
    }

    private sealed class Item(double at, TweenBase? tween, Action? callback)
    {
        public double At = at;
        public readonly TweenBase? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
    }
}
