/*
 * Runs host scripts against a real GameRuntime with a small canvas and checks the taps, keys,
 * waits and shots they cause. The script runner and the runtime share one ScriptedInput:
 * BeforeStep puts input in, and the Step after it lets the runtime see it. Clicks are collected by
 * name in _clicks, and warnings from parsing and running go to _log.
 */
using System.Numerics;
using Desktop.Scripting;
using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Tests.Scripting;

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-script-").FullName;
    private readonly MemoryLog _log = new();
    private readonly ScriptedInput _input = new();
    private readonly GameRuntime _runtime;
    private readonly List<string> _clicks = new();

    public ScriptRunnerTests()
    {
        _runtime = new GameRuntime(new RuntimeOptions { AssetsRoot = _dir, DataDir = _dir, Log = _log, Input = _input });
        // A window of another shape than the canvas, so that the letterbox is in play.
        _runtime.ScreenSize = new Vector2(600, 800);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        _runtime.Tree.AddRoot(canvas);
        var dialog = new Node("Dialog");
        dialog.SetParent(canvas);
        dialog.Rect.SizeDelta = new Vector2(600, 600);
        Button(dialog, "btn_close", new Vector2(200, -200));
        // Given in canvas units from the centre, which is also what a "tap x y" line uses; the
        // test of taps relies on these numbers.
        Button(canvas, "btn_open", new Vector2(-300, 500));
    }

    /// <summary>
    /// The node gets an image as well as the recorder, and each click adds its name to the shared
    /// list, so order and repeats both show.
    /// </summary>
    private void Button(Node parent, string name, Vector2 at)
    {
        var node = new Node(name);
        node.SetParent(parent);
        node.Rect.SizeDelta = new Vector2(120, 80);
        node.Rect.AnchoredPosition = at;
        node.AddComponent<Engine.UI.Image>();
        node.AddComponent<ClickRecorder>().Clicked = () => _clicks.Add(name);
    }

    private sealed class ClickRecorder : Component, IPointerClickHandler
    {
        public Action? Clicked;
        public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
    }

    private ScriptRunner Runner(string script, List<string>? shots = null)
    {
        var runner = new ScriptRunner(HostScript.Parse(script, _log), _input, _log);
        if (shots != null) runner.ShotRequested = shots.Add;
        return runner;
    }

    /// <summary>
    /// One BeforeStep, then one Step, is one frame, and the count returned is what the timing test
    /// compares. The limit ends the loop if a script never finishes.
    /// </summary>
    private int RunToEnd(ScriptRunner runner, int limit = 1000)
    {
        int frames = 0;
        while (!runner.IsFinished && frames < limit)
        {
            runner.BeforeStep(_runtime);
            _runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_tap_presses_for_one_frame_and_releases_the_next()
    {
        var runner = Runner("tap 0 0");
        runner.BeforeStep(_runtime);
        _runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
        Assert.True(_runtime.Input.PointerPressedThisFrame);
        // The command is not over with the press: the runner must be called again to release, or
        // the pointer would stay down.
        Assert.False(runner.IsFinished);
        runner.BeforeStep(_runtime);
        _runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
        Assert.True(_runtime.Input.PointerReleasedThisFrame);
        Assert.True(runner.IsFinished);
    }

    [Fact]
    public void Taps_by_path_and_by_canvas_point_click_the_buttons_through_the_letterbox()
    {
        // Paths start below the root canvas. The last tap lands in the dialog but on no button:
        // btn_close covers x 140 to 260 and y -240 to -160. So four taps give three clicks.
        RunToEnd(Runner("tap Dialog/btn_close\ntap -300 500\ntap btn_open\ntap 0 0"));
        Assert.Equal(new[] { "btn_close", "btn_open", "btn_open" }, _clicks);
    }

    [Fact]
    public void Waits_count_game_time()
    {
        // One second at 60 frames a second, then the tap's two frames.
        Assert.Equal(62, RunToEnd(Runner("wait 1\ntap 0 0")));
        // Even a wait of nothing needs one BeforeStep to be taken off the script.
        Assert.Equal(1, RunToEnd(Runner("wait 0")));
    }

    [Fact]
    public void Keys_and_shots_take_no_frame_of_their_own()
    {
        var shots = new List<string>();
        var runner = Runner("key Escape\nshot a.png\nkey F11", shots);
        // A single BeforeStep must run all three lines, so both keys count as pressed in the same
        // frame.
        runner.BeforeStep(_runtime);
        _runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
        Assert.True(runner.IsFinished);
        Assert.Equal(new[] { "a.png" }, shots);
        Assert.True(_runtime.Input.KeyPressed("Escape"));
        Assert.True(_runtime.Input.KeyPressed("F11"));
    }

    [Fact]
    public void A_tap_on_a_missing_node_is_logged_and_skipped()
    {
        // The second tap proves that the script goes on after the failed one.
        RunToEnd(Runner("tap Nowhere/btn\ntap btn_open"));
        Assert.Equal(new[] { "btn_open" }, _clicks);
        Assert.Contains(_log.Warnings, w => w.Contains("Nowhere/btn"));
    }

    public void Dispose()
    {
        // The runtime has the folder as its assets and data root, so it is closed first. A folder
        // that cannot be deleted does not fail the test.
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
