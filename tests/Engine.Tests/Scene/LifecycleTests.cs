/*
 * Checks the order of component hooks, delayed calls, routines, path lookups and the handling of
 * hooks that throw. Small components record what is called on them while a test runtime steps the
 * clock by exact amounts. Creation and enabling happen as soon as a node is active in the tree,
 * while start and frame hooks wait for a frame.
 */
using Engine.Scene;
using Engine.Time;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();
        public int Ticks;
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStarted() => Calls.Add("started");
        protected internal override void OnFrame() => Ticks++;
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
        public void Ping() => Calls.Add("ping");

        public int Checks;

        public void Throwing()
        {
            // Throws on odd calls only, so the calls after a failure show that the repetition goes
            // on.
            if (++Checks % 2 == 1) throw new InvalidOperationException("broken check");
        }

        public System.Collections.IEnumerator Counting(List<double> at)
        {
            at.Add(Runtime!.Clock.Time);
            yield return null;
            at.Add(Runtime!.Clock.Time);
            yield return Wait.Seconds(0.5f);
            at.Add(Runtime!.Clock.Time);
        }
    }

    [Fact]
    public void Hooks_run_in_order_and_creation_waits_for_activation()
    {
        using var t = new TestRuntime();
        var root = new Node("root");
        var child = new Node("child");
        root.AddChild(child);
        child.SetActive(false);
        var probe = child.AddComponent<Probe>();
        t.Runtime.Tree.AddRoot(root);
        // The child was inactive when it joined the tree, so not even its creation hook has run.
        Assert.Empty(probe.Calls);

        child.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, probe.Calls);
        t.Frames(2);
        Assert.Equal(new[] { "created", "enabled", "started" }, probe.Calls);
        // Start and the first frame hook share a frame, so two frames give two ticks.
        Assert.Equal(2, probe.Ticks);

        // Switching off the parent is enough to disable the child and stop its ticks.
        root.SetActive(false);
        t.Frame();
        Assert.Equal(2, probe.Ticks);
        t.Runtime.Tree.Destroy(child);
        // A destroyed node can no longer be found, even before the next frame. The destroyed hook
        // is checked after that frame.
        Assert.Null(root.Find("child"));
        t.Frame();
        Assert.Equal(new[] { "created", "enabled", "started", "disabled", "destroyed" }, probe.Calls);
    }

    [Fact]
    public void Delayed_calls_and_routines_follow_the_stepped_clock_and_die_with_their_owner()
    {
        using var t = new TestRuntime();
        var node = t.Runtime.Tree.AddRoot(new Node("n"));
        var probe = node.AddComponent<Probe>();
        probe.Invoke(nameof(Probe.Ping), 1f);
        // 59 frames fall just short of the 1 second delay; the 60th reaches it.
        t.Frames(59, 1f / 60);
        Assert.DoesNotContain("ping", probe.Calls);
        t.Frame(1f / 60);
        Assert.Contains("ping", probe.Calls);

        var at = new List<double>();
        probe.StartRoutine(probe.Counting(at));
        Assert.Single(at); // the first step runs at once
        // The bare yield resumes in this frame and starts the half second wait. The next 0.25 s
        // brings it halfway, and the one after that ends it.
        t.Frame(0.25f);
        Assert.Equal(2, at.Count);
        t.Frame(0.25f);
        Assert.Equal(2, at.Count);
        t.Frame(0.25f);
        Assert.Equal(3, at.Count);

        probe.Invoke(nameof(Probe.Ping), 0.1f);
        at.Clear();
        probe.StartRoutine(probe.Counting(at));
        // Destroying the component must drop both the waiting call and the routine. The 20 frames
        // below last about 0.33 s, well past the 0.1 s delay. The routine keeps its immediate
        // first step, and the only ping is the earlier one.
        t.Runtime.Tree.Destroy(probe);
        t.Frames(20);
        Assert.Single(at);
        Assert.Single(probe.Calls, c => c == "ping");
    }

    [Fact]
    public void A_repeating_call_that_throws_is_logged_and_goes_on_until_cancelled()
    {
        using var t = new TestRuntime();
        var probe = t.Runtime.Tree.AddRoot(new Node("n")).AddComponent<Probe>();
        probe.InvokeRepeating(nameof(Probe.Throwing), 0f, 1f);
        // Calls fall at 0, 1, 2 and 3 seconds, and the 181st frame carries the clock past 3. That
        // makes four checks, of which the first and third throw, hence two log lines.
        t.Frames(181, 1f / 60);
        Assert.Equal(4, probe.Checks);
        Assert.Equal(2, t.Log.Lines.Count(l => l.Contains("broken check")));
        Assert.True(probe.IsInvoking(nameof(Probe.Throwing)));

        probe.CancelInvoke(nameof(Probe.Throwing));
        t.Frames(120, 1f / 60);
        Assert.Equal(4, probe.Checks);
    }

    [Fact]
    public void Find_by_path_and_by_name_skip_destroyed_nodes()
    {
        using var t = new TestRuntime();
        var a = new Node("TopLayer");
        var b = new Node("btn_start");
        a.AddChild(b);
        var canvas = new Node("Canvas");
        canvas.AddChild(a);
        t.Runtime.Tree.AddRoot(canvas);
        // The path starts at TopLayer although that node lies below Canvas, so a lookup need not
        // begin at a root.
        Assert.Same(b, t.Runtime.Tree.FindByPath("TopLayer/btn_start"));
        Assert.Same(b, canvas.Find("TopLayer/btn_start"));
        Assert.Null(t.Runtime.Tree.FindByPath("TopLayer/missing"));
        t.Runtime.Tree.Destroy(b);
        Assert.Null(t.Runtime.Tree.FindByPath("TopLayer/btn_start"));
    }

    private sealed class Faulty : Component
    {
        public int Frames;
        protected internal override void OnStarted() => throw new InvalidOperationException("broken start");
        protected internal override void OnFrame()
        {
            Frames++;
            // Throws in the second of three frames, so the third shows that the hook is still
            // called after a failure.
            if (Frames == 2) throw new InvalidOperationException("broken frame");
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_rest_of_the_scene_goes_on()
    {
        using var t = new TestRuntime();
        var node = t.Runtime.Tree.AddRoot(new Node("n"));
        var faulty = node.AddComponent<Faulty>();
        // Added after the faulty component on the same node, so its ticks show that the failure
        // does not stop its neighbours.
        var probe = node.AddComponent<Probe>();
        t.Frames(3);
        Assert.Equal(3, faulty.Frames);
        Assert.Equal(3, probe.Ticks);
        Assert.True(t.Log.Has("start hook of Faulty on n failed"));
        Assert.True(t.Log.Has("frame hook of Faulty on n failed"));
    }
}
