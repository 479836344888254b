/*
 * Checks single tweens: start and end frames, easing, loops, delays, kills, ownership and waiting
 * from a routine. Most tests animate _value through FloatTo, starting the tween with InNextFrame
 * so that it is created before the tweens tick and gets its first tick in that same frame at time
 * zero. From there 60 calls of Frame make one second, and values are compared at hand-computed
 * points. Comparisons without a tolerance demand the exact end value, while mid-way ones allow for
 * float and clock rounding.
 */
using System.Collections;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenerTests
{
    /// <summary>
    /// Read and written by the tweens under test; each test gets a new instance of the class, so it
    /// starts at 0 unless the test sets it.
    /// </summary>
    private float _value;

    private Tweener FloatTo(TestRuntime t, float end, float duration) =>
        Tween.To(t.Runtime, () => _value, v => _value = v, end, duration);

    [Fact]
    public void Starts_in_its_own_frame_and_lands_on_the_frame_the_duration_is_reached()
    {
        using var t = new TestRuntime();
        _value = 2;
        var tween = t.InNextFrame(() => FloatTo(t, 62, 1f).SetEase(Ease.Linear));
        Assert.Equal(2, _value);
        // The value climbs 60 in 60 frames, so after 30 it is 2 + 30 = 32.
        t.Frames(30);
        Assert.Equal(32, _value, 3);
        // This makes 59 frames, one short of the duration, so the tween must still be running.
        t.Frames(29);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        t.Frame();
        Assert.Equal(62f, _value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, tween.Elapsed, 3);
    }

    [Fact]
    public void A_zero_second_tween_completes_on_its_first_tick()
    {
        using var t = new TestRuntime();
        int completed = 0;
        var tween = t.InNextFrame(() => FloatTo(t, 5, 0).OnComplete(() => completed++));
        Assert.Equal(5, _value);
        Assert.True(tween.IsComplete);
        // Further frames would raise the count if a finished tween were ticked again.
        t.Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Wraps each enum value in the object array that MemberData expects, so a newly added ease is
    /// tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_lands_the_tween_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float mid = Easing.Evaluate(ease, 0.5f);
        // The range is wider than 0 to 1 because some eases overshoot their ends.
        Assert.InRange(mid, -0.2f, 1.2f);

        using var t = new TestRuntime();
        // A start and end that are not round numbers would expose rounding at the landing, since
        // the last assertion has no tolerance.
        _value = 0.3f;
        t.InNextFrame(() => FloatTo(t, 7.77f, 0.5f).SetEase(ease));
        t.Frames(30);
        Assert.Equal(7.77f, _value);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_curves_bend_the_right_way()
    {
        using var t = new TestRuntime();
        t.InNextFrame(() => FloatTo(t, 1, 1f));
        t.Frames(30);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, _value, 2);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Theory]
    // 0 -> 10 over 1 s, linear; sampled at 0.5 s, 1.5 s, 2.5 s and after everything.
    [InlineData(2, LoopType.Restart, 5f, 5f, 10f, 10f)]
    [InlineData(2, LoopType.Yoyo, 5f, 5f, 0f, 0f)]
    [InlineData(3, LoopType.Yoyo, 5f, 5f, 5f, 10f)]
    [InlineData(3, LoopType.Incremental, 5f, 15f, 25f, 30f)]
    [InlineData(1, LoopType.Yoyo, 5f, 10f, 10f, 10f)]
    public void Loops_restart_go_back_or_carry_on(int loops, LoopType type, float at05, float at15, float at25, float atEnd)
    {
        using var t = new TestRuntime();
        var tween = t.InNextFrame(() => FloatTo(t, 10, 1f).SetEase(Ease.Linear).SetLoops(loops, type));
        t.Frames(30);
        Assert.Equal(at05, _value, 3);
        // At 1.5 s the second loop is halfway: Restart climbs again from 0 to 5, Yoyo falls from
        // 10 to 5, and Incremental adds to the finished 10 to give 15. A single loop has already
        // stopped at 10.
        t.Frames(60);
        Assert.Equal(at15, _value, 3);
        t.Frames(60);
        Assert.Equal(at25, _value, 3);
        // 150 frames have passed, so adding a full run of all the loops goes beyond the end for
        // each row.
        t.Frames(loops * 60);
        Assert.Equal(atEnd, _value, 3);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_restarting_loop_shows_its_end_value_on_the_frame_each_loop_ends()
    {
        // A flip through four pictures: the index is the value cut to a whole number.
        using var t = new TestRuntime();
        var shown = new List<int>();
        // OnUpdate also runs on the first tick at time zero, so index i in the list is the value i
        // frames after the start, and 120 more frames give 121 entries.
        t.InNextFrame(() => FloatTo(t, 3, 1f).SetEase(Ease.Linear).SetLoops(-1).OnUpdate(() => shown.Add((int)_value)));
        t.Frames(120);
        Assert.Equal(121, shown.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, shown.Distinct().Order());
        // The value is exactly 3 on the last frame of each loop and wraps on the next one. If it
        // wrapped on frames 60 and 120 themselves, the last picture would not be shown.
        Assert.Equal(new[] { 60, 120 }, shown.Select((index, frame) => (index, frame)).Where(p => p.index == 3).Select(p => p.frame));
        Assert.Equal(0, shown[61]);
    }

    [Fact]
    public void Endless_loops_never_complete_and_complete_on_request_at_the_end_of_a_loop()
    {
        using var t = new TestRuntime();
        int completed = 0;
        var tween = t.InNextFrame(() => FloatTo(t, 10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++));
        // Ten seconds hold 20 loops of half a second; an even number of yoyo legs brings the value
        // back to 0.
        t.Frames(600);
        Assert.True(tween.IsActive);
        Assert.Equal(0f, _value, 3);
        t.Frames(15);
        // The stepped clock's ticks round each frame down a little; ten seconds of frames show it.
        Assert.Equal(5f, _value, 2);
        // An endless tween has no final loop, so completing it finishes the current one. This leg
        // runs forwards, so it ends at 10.
        tween.Complete();
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        using var t = new TestRuntime();
        _value = 1;
        t.InNextFrame(() => FloatTo(t, 3, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear));
        _value = 2; // changed during the delay: this is where the tween starts from
        t.Frames(29);
        Assert.Equal(2, _value);
        // 45 frames are 0.75 s: 0.5 s of delay and then half of the tween, from 2 towards 3, which
        // gives 2.5.
        t.Frames(16);
        Assert.Equal(2.5f, _value, 3);
        t.Frames(15);
        Assert.Equal(3, _value);
    }

    /// <summary>
    /// A plain kill at half time leaves 0.5 and reports no completion; a completing kill jumps to 1
    /// and reports both a completion and a kill.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0, 1)]
    [InlineData(true, 1f, 1, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int completions, int kills)
    {
        using var t = new TestRuntime();
        int completed = 0, killed = 0;
        var tween = t.InNextFrame(() => FloatTo(t, 1, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++));
        t.Frames(30);
        tween.Kill(complete);
        // Carries on beyond the planned end, so a tween that survived the kill would move the
        // value or fire its callbacks again.
        t.Frames(60);
        Assert.Equal(expected, _value, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(kills, killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        using var t = new TestRuntime();
        var a = new object();
        var b = new object();
        float other = 0;
        t.InNextFrame(() => FloatTo(t, 1, 1f).SetTarget(a));
        var second = t.InNextFrame(() => Tween.To(t.Runtime, () => other, v => other = v, 1, 1f).SetTarget(b));
        t.Frames(10);
        Tween.Kill(a);
        float frozen = _value;
        t.Frames(10);
        Assert.Equal(frozen, _value);
        Assert.True(second.IsActive);
        Tween.Kill(b, complete: true);
        Assert.Equal(1f, other);
    }

    /// <summary>
    /// An empty component, needed as something to own tweens and start routines.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void A_destroyed_owner_or_linked_node_kills_the_tween()
    {
        using var t = new TestRuntime();
        var node = t.Runtime.Tree.AddRoot(new Node("n"));
        var owner = node.AddComponent<Owner>();
        var linked = new Node("linked");
        node.AddChild(linked);
        int kills = 0;
        float other = 0;
        var owned = t.InNextFrame(() => FloatTo(t, 1, 1f).SetOwner(owner).OnKill(() => kills++));
        var link = t.InNextFrame(() => Tween.To(t.Runtime, () => other, v => other = v, 1, 1f).SetLink(linked).OnKill(() => kills++));
        t.Frames(5);
        t.Runtime.Tree.Destroy(linked);
        // The tween is checked after a frame has passed since the node was destroyed.
        t.Frame();
        Assert.False(link.IsActive);
        Assert.True(owned.IsActive);
        // Destroys the component alone; its node stays in the tree, so the kill comes from the
        // owner.
        t.Runtime.Tree.Destroy(owner);
        t.Frame();
        float frozen = _value;
        t.Frames(10);
        Assert.False(owned.IsActive);
        Assert.Equal(frozen, _value);
        Assert.Equal(2, kills);
    }

    [Fact]
    public void A_second_tween_on_the_same_value_starts_from_where_the_first_has_got_to_and_wins()
    {
        using var t = new TestRuntime();
        var first = t.InNextFrame(() => FloatTo(t, 10, 1f).SetEase(Ease.Linear));
        t.Frames(29);
        // The frame run by this call is the 30th for the first tween, which brings it to 5 before
        // the second tween reads its start value.
        var second = t.InNextFrame(() => FloatTo(t, -10, 1f).SetEase(Ease.Linear));
        Assert.Equal(5f, _value, 3);
        // The first tween reaches 10 in the last of these frames, yet the second writes after it:
        // halfway from 5 to -10 is -2.5.
        t.Frames(30);
        Assert.True(first.IsComplete);
        Assert.Equal(-2.5f, _value, 3);
        t.Frames(30);
        Assert.Equal(-10f, _value);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void A_routine_that_yields_a_tween_resumes_in_the_frame_it_completes()
    {
        using var t = new TestRuntime();
        var node = t.Runtime.Tree.AddRoot(new Node("n"));
        var owner = node.AddComponent<Owner>();
        double resumedAt = -1;
        IEnumerator Body()
        {
            yield return FloatTo(t, 1, 0.5f);
            resumedAt = t.Runtime.Clock.Time;
        }
        t.InNextFrame(() => owner.StartRoutine(Body()));
        double started = t.Runtime.Clock.Time;
        t.Frames(31);
        // Routines run before the tweens in a frame, so the routine sees the completion one frame later.
        Assert.Equal(started + 0.5 + TweenFixture.Frame, resumedAt, 3);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        using var t = new TestRuntime();
        var v = new System.Numerics.Vector3(1, 2, 3);
        var c = new Engine.Rendering.Color(0, 0, 0, 0);
        // Both tweens are created in the same frame; one is returned because InNextFrame needs a
        // result.
        t.InNextFrame(() =>
        {
            Tween.To(t.Runtime, () => c, x => c = x, new Engine.Rendering.Color(1, 1, 1, 1), 1f).SetEase(Ease.Linear);
            return Tween.To(t.Runtime, () => v, x => v = x, new System.Numerics.Vector3(3, 4, 5), 1f).SetEase(Ease.Linear);
        });
        t.Frames(30);
        Assert.Equal(2f, v.X, 2);
        Assert.Equal(4f, v.Z, 2);
        Assert.Equal(0.5f, c.A, 2);
        t.Frames(30);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), v);
        Assert.Equal(Engine.Rendering.Color.White, c);
    }
}
