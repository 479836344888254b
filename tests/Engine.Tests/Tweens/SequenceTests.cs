/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays, loops,
 * completes or kills them together. The helpers A and B build linear tweens over the fields _a and
 * _b, and Note builds callbacks that append a word to _log, so a test can compare both values and
 * firing order. InNextFrame starts a sequence at time zero, after which n calls of Frame stand at
 * n/60 s. The test framework makes a new instance of the class for each test, so the fields start
 * out at zero and empty.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class SequenceTests
{
    private readonly List<string> _log = new();
    private float _a;
    private float _b;

    /// <summary>
    /// Linear easing keeps the value proportional to time, so the expected numbers can be worked
    /// out by hand.
    /// </summary>
    private Tweener A(TestRuntime t, float end, float duration) =>
        Tween.To(t.Runtime, () => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private Tweener B(TestRuntime t, float end, float duration) =>
        Tween.To(t.Runtime, () => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    private Action Note(string what) => () => _log.Add(what);

    /// <summary>
    /// Lasts 0.3 + 0.5 + 1 = 1.8 s: "shown" falls at 0.3 s, "grown" and "held" at 0.8 s, "final"
    /// and "done" at 1.8 s.
    /// </summary>
    private Sequence Timeline(TestRuntime t) => Tween.Sequence(t.Runtime)
        .AppendInterval(0.3f)
        .AppendCallback(Note("shown"))
        .Append(A(t, 1, 0.5f).OnComplete(Note("grown")))
        .AppendCallback(Note("held"))
        .AppendInterval(1f)
        .AppendCallback(Note("final"))
        .OnComplete(Note("done"));

    [Fact]
    public void Intervals_and_callbacks_fall_at_their_times()
    {
        using var t = new TestRuntime();
        var seq = t.InNextFrame(() => Timeline(t));
        Assert.Equal(1.8f, seq.Duration, 4);
        var at = new Dictionary<string, int>();
        for (int frame = 1; frame <= 120; frame++)
        {
            int before = _log.Count;
            t.Frame();
            // Files each word logged during this frame under the frame's number; 0.3 s, 0.8 s and
            // 1.8 s are frames 18, 48 and 108.
            for (int i = before; i < _log.Count; i++) at[_log[i]] = frame;
        }
        Assert.Equal(new[] { "shown", "grown", "held", "final", "done" }, _log);
        Assert.Equal(18, at["shown"]);
        Assert.Equal(48, at["grown"]);
        Assert.Equal(48, at["held"]);
        Assert.Equal(108, at["final"]);
        Assert.Equal(108, at["done"]);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void One_long_frame_fires_every_step_it_skips_in_timeline_order()
    {
        using var t = new TestRuntime();
        // Both sequences are made in one scheduler callback, so the single 5 s frame below has to
        // run each from start to end.
        t.Runtime.Scheduler.After(null, 0, () =>
        {
            Timeline(t);
            // A long tween that ends after a callback placed inside it.
            Tween.Sequence(t.Runtime)
                .Insert(0, B(t, 1, 2f).OnComplete(Note("long")))
                .InsertCallback(1f, Note("inside"));
        });
        t.Frame();
        t.Frame(5f);
        // The first sequence plays out before the second. Within the second, "inside" at 1 s comes
        // before "long" at 2 s, although the long tween was inserted first.
        Assert.Equal(new[] { "shown", "grown", "held", "final", "done", "inside", "long" }, _log);
        Assert.Equal(1f, _a);
        Assert.Equal(1f, _b);
    }

    [Fact]
    public void Join_and_insert_place_tweens_and_each_takes_its_start_value_when_reached()
    {
        using var t = new TestRuntime();
        _a = 0;
        float c = 0;
        // The first tween of _a covers 0 to 1 s, with _b joined from 0 to 0.5 s; the second tween
        // of _a covers 1 to 1.5 s and c runs from 0.25 to 0.5 s.
        var seq = t.InNextFrame(() => Tween.Sequence(t.Runtime)
            .Append(A(t, 10, 1f))
            .Join(B(t, 4, 0.5f))
            .Append(A(t, 0, 0.5f))
            .Insert(0.25f, Tween.To(t.Runtime, () => c, v => c = v, 1, 0.25f).SetEase(Ease.Linear)));
        Assert.Equal(1.5f, seq.Duration, 4);
        // At 0.25 s _b is halfway to 4, and c has just been reached and still holds its start
        // value.
        t.Frames(15);
        Assert.Equal(2f, _b, 3);
        Assert.Equal(0f, c);
        t.Frames(15);
        Assert.Equal(4f, _b);
        Assert.Equal(1f, c);
        Assert.Equal(5f, _a, 3);
        t.Frames(45);
        // The second tween of _a started at 1 s from the 10 the first one left.
        Assert.Equal(5f, _a, 3);
        t.Frames(15);
        Assert.Equal(0f, _a);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Zero_second_steps_run_in_order_within_the_first_frame()
    {
        using var t = new TestRuntime();
        // Starting from 0.5 means "cover 1" can come from nothing but the first zero-second tween
        // having been applied.
        _a = 0.5f;
        t.InNextFrame(() => Tween.Sequence(t.Runtime)
            .Append(A(t, 1, 0))
            .AppendCallback(() => _log.Add($"cover {_a}"))
            .Append(A(t, 0, 0))
            .AppendCallback(() => _log.Add($"uncover {_a}")));
        Assert.Equal(new[] { "cover 1", "uncover 0" }, _log);
    }

    [Fact]
    public void Prepend_interval_shifts_everything_and_a_delay_holds_the_whole_sequence()
    {
        using var t = new TestRuntime();
        // The callback moves from 0 to 0.5 s, and the delay adds 0.25 s that Duration leaves out.
        // It therefore fires at 0.75 s, which is frame 45.
        var seq = t.InNextFrame(() => Tween.Sequence(t.Runtime)
            .AppendCallback(Note("first"))
            .Append(A(t, 1, 0.5f))
            .PrependInterval(0.5f)
            .SetDelay(0.25f));
        Assert.Equal(1f, seq.Duration, 4);
        t.Frames(44);
        Assert.Empty(_log);
        t.Frame();
        Assert.Equal(new[] { "first" }, _log);
        t.Frames(30);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_complete_fires_what_is_left_in_order()
    {
        using var t = new TestRuntime();
        var child = A(t, 1, 1f).OnKill(Note("child killed"));
        var seq = t.InNextFrame(() => Tween.Sequence(t.Runtime).Append(child).AppendCallback(Note("after")));
        t.Frames(30);
        seq.Kill();
        float frozen = _a;
        // Runs past the child's planned end at 1 s, so a tween that was still alive would change
        // _a, and the "after" callback would show in the log.
        t.Frames(60);
        Assert.Equal(frozen, _a);
        Assert.False(child.IsActive);
        Assert.Equal(new[] { "child killed" }, _log);

        _log.Clear();
        var other = t.InNextFrame(() => Tween.Sequence(t.Runtime).Append(B(t, 1, 1f).OnComplete(Note("b"))).AppendCallback(Note("after")).OnComplete(Note("done")));
        other.Kill(complete: true);
        Assert.Equal(1f, _b);
        Assert.Equal(new[] { "b", "after", "done" }, _log);
    }

    [Fact]
    public void Restart_loops_replay_callbacks_and_tweens_from_their_start_values()
    {
        using var t = new TestRuntime();
        _a = 0;
        var seq = t.InNextFrame(() => Tween.Sequence(t.Runtime)
            .Append(A(t, 1, 0.5f))
            .AppendCallback(Note("end of loop"))
            .SetLoops(3));
        // At 0.75 s the second loop is halfway, so _a has gone back to 0 and climbed to 0.5, with
        // one callback behind it.
        t.Frames(45);
        Assert.Equal(0.5f, _a, 3);
        Assert.Single(_log);
        t.Frames(45);
        Assert.Equal(3, _log.Count);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_tweens_back()
    {
        using var t = new TestRuntime();
        _a = 0;
        var seq = t.InNextFrame(() => Tween.Sequence(t.Runtime)
            .Append(A(t, 1, 0.5f))
            .Append(B(t, 1, 0.5f))
            .SetLoops(2, LoopType.Yoyo));
        t.Frames(60);
        Assert.Equal((1f, 1f), (_a, _b));
        // On the way back the order is reversed: _b falls first and is halfway down at 1.25 s,
        // while _a stays at 1 until _b has finished.
        t.Frames(15);
        Assert.Equal(0.5f, _b, 3);
        Assert.Equal(1f, _a);
        t.Frames(45);
        Assert.Equal((0f, 0f), (_a, _b));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_tween_already_in_a_sequence_is_refused_by_another()
    {
        using var t = new TestRuntime();
        var shared = A(t, 1, 1f);
        var first = Tween.Sequence(t.Runtime).Append(shared);
        // The refused tween adds no length to the second sequence, and the refusal is logged
        // rather than thrown.
        var second = Tween.Sequence(t.Runtime).Append(shared);
        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);
        Assert.True(t.Log.Has("already in a sequence"));
    }
}
