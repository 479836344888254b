/*
 * Drives a whole game through GameHarness with actions drawn from one seeded Random. Run boots to
 * the title and then repeats a cycle: Act performs one action and traces it, the checks look at
 * screens, logged errors and overlays, and the counters behind the public properties are updated.
 * A failed check goes through Fail, which prints the trace so the path can be read back.
 * QuitAndCheckSave comes last, after Run, because it ends the game and deletes its data directory.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Json;
using Engine.Scene;
using Engine.UI;
using Game.Screens;
using Game.Tests.Content;
using Game.Tests.Support;
using Game.UI;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.FullGame;

/// <summary>
/// A seeded random player over the whole game: taps on whatever can be tapped and anywhere at all, back keys,
/// waits, and the ad services' own events. After every action exactly one screen is current; once things have
/// settled no rectangle ad and no play dialog stays over a screen that did not raise it; nothing throws.
/// </summary>
public sealed class MonkeyRun
{
    private static readonly HashSet<string> RectangleScreens = new(StringComparer.Ordinal) { "ClearLayer", "MissLayer", "RetryLayer" };
    private static readonly HashSet<string> PlayScreens = new(StringComparer.Ordinal) { "PlayLayer", "ComparisonPlayLayer", "ItemPlayLayer", "ShindanLayer" };
    private static readonly string[] PlayDialogs = ["QuestionDialog", "HintDialog", "MojiSelectionDialog", "QuestionImageDialog"];

    private readonly GameHarness _g;
    private readonly Random _rng;
    /// <summary>
    /// Holds one entry per action, in order. Run relies on this when it appends the new state to
    /// the last entry, and Fail when it counts back to where a stall began.
    /// </summary>
    private readonly List<string> _trace = new();

    public MonkeyRun(int seed, string? dataDir = null)
    {
        // Every random choice comes from this one generator, so adding, removing or reordering a
        // draw changes the later actions of a given seed, and with them the screens that seed
        // reaches.
        _rng = new Random(seed);
        // Ads and traps come often, so the monkey meets them.
        _g = new GameHarness(FlowFixture.Content(8, 3, s =>
        {
            s["TrapOn"] = 1;
            s["TrapCount"] = 3;
            s["TrapTime"] = 0.5;
            s["RectangleOn"] = 1;
            s["AdmobRatio1"] = 60;
            s["AdgRatio"] = 20;
            s["TrapAdmobRatio1"] = 100;
            s["InterstitialCount"] = 4;
            s["QuestionNum"] = 3;
            s["QaTrapCount"] = 2;
        }), dataDir);
    }

    public int Actions { get; private set; }
    public int Switches { get; private set; }
    public int Stalls { get; private set; }
    /// <summary>
    /// Filled on a switch of screen, so the screen Run starts on is listed only if the player comes
    /// back to it.
    /// </summary>
    public HashSet<string> ScreensSeen { get; } = new(StringComparer.Ordinal);
    public HashSet<string> DialogsSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>Actions spent in each state (screen, open dialogs, ads and prompts showing).</summary>
    public Dictionary<string, int> TimeIn { get; } = new(StringComparer.Ordinal);
    public double GameSeconds => _g.Rt.Clock.Time;

    private ScriptedAdMediation Ads => (ScriptedAdMediation)SdkServices.Of(_g.Rt).Ads;
    private ScriptedRectangleAdNetwork Rectangles => (ScriptedRectangleAdNetwork)SdkServices.Of(_g.Rt).Rectangles;
    private ScriptedConfirmDialog Confirm => (ScriptedConfirmDialog)SdkServices.Of(_g.Rt).ConfirmDialog;

    public void Run(int actions)
    {
        _g.StartToTitle();
        Ads.CompleteInitialization();
        string? layer = Current;
        int sinceChange = 0;
        string lastState = State();
        for (Actions = 0; Actions < actions; Actions++)
        {
            // The count before the action shows whether Act wrote anything. Some service events
            // find nothing to close or answer and write nothing; the filler entry then keeps the
            // state from being appended to the previous action.
            int traced = _trace.Count;
            bool settled = Act();
            if (_trace.Count == traced) _trace.Add("(nothing to do)");
            _trace[^1] += "  → " + State();
            CheckOneScreen();
            CheckNothingThrew();
            if (settled) CheckOverlays();

            if (Current != layer)
            {
                Switches++;
                layer = Current;
                if (layer != null) ScreensSeen.Add(layer);
            }
            foreach (var d in OpenDialogs()) DialogsSeen.Add(d);
            // The tap catcher up with nothing on screen to catch for: the game no longer answers taps.
            if (UIManager.Instance!.OverFade!.Enabled && !OpenDialogs().Any()) _catchingAlone++;
            else _catchingAlone = 0;
            if (_catchingAlone == 60) Fail("the tap catcher has been up without a dialog for 60 actions");
            var state = State();
            TimeIn[state] = TimeIn.GetValueOrDefault(state) + 1;
            if (state == lastState) sinceChange++;
            else
            {
                sinceChange = 0;
                lastState = state;
            }
            // Hundreds of actions without any change of screen or dialog: the game no longer answers.
            if (sinceChange == 400)
            {
                Stalls++;
                var fit = Letterbox.Fit(_g.Rt.ScreenSize, Canvas.DefaultReferenceSize);
                string Hit(Vector2 p) => _g.Rt.Events.Raycast(fit.CanvasToScreen(p))?.Path ?? "nothing";
                Fail("no change of screen or dialog in 400 actions: " + state + $"; at the centre {Hit(Vector2.Zero)}, at the back button {Hit(Header.BackButtonPoint)}, header y {_g.Node("Header").Rect.LocalPosition.Y}, over fade {UIManager.Instance!.OverFade!.Enabled}");
            }
        }
    }

    /// <summary>The app ends; the save it leaves must read.</summary>
    public void QuitAndCheckSave()
    {
        // The directory is deleted only after the assertions, so a save that fails them stays on
        // disk for inspection.
        _g.Quit();
        var text = File.ReadAllText(Path.Combine(_g.DataDir, "save.json"));
        Assert.True(JsonTree.TryParse(text, out var root, out var error), error);
        Assert.True(root is IDictionary<string, object?> map && map.ContainsKey("game_manager"), "the save has no game state");
        try { Directory.Delete(_g.DataDir, true); } catch (IOException) { }
    }

    private string? Current => LayerManager.Instance?.LayerNanme;

    /// <summary>
    /// Built in a fixed order so that equal situations give equal strings, for instance
    /// "PlayLayer|HintDialog|FalseFalseFalse catching": screen, open dialogs, then the
    /// interstitial, rewarded and confirmation flags. It serves as the TimeIn key, the stall test
    /// and the trace text.
    /// </summary>
    private string State() => Current + "|" + string.Join(",", OpenDialogs()) + "|" + Ads.InterstitialShowing + Ads.RewardedShowing + Confirm.IsShowing + (UIManager.Instance!.OverFade!.Enabled ? " catching" : "");

    /// <summary>
    /// A hidden dialog is parked at y -2000 and an open one rests at 0, so a dialog in mid-slide
    /// counts as open until it drops to -1000.
    /// </summary>
    private IEnumerable<string> OpenDialogs()
    {
        foreach (var node in UIManager.Instance!._dialogs)
            if (node.ActiveInHierarchy && node.Rect.LocalPosition.Y > -1000) yield return node.Name;
    }

    /// <summary>One action; true when it was a wait long enough for every slide and fade to end.</summary>
    private bool Act()
    {
        // One roll picks the action: below 45 a tappable node, 45 to 59 any point, 60 to 69 back,
        // 70 to 84 a service event, 85 and up a wait. Rolls 0 to 7 tap the right answer while a
        // question is being played, and otherwise fall through to the tappable band.
        int roll = _rng.Next(100);
        // A full-screen ad or the system's confirmation covers the window: only it can be answered.
        if (Ads.InterstitialShowing || Ads.RewardedShowing || Confirm.IsShowing) roll = roll < 85 ? 70 : roll;
        if (roll < 8 && Current == "PlayLayer" && _g.Game.isPlaying && Game.Tests.Play.PlayDriver.Play(_g).currentSectionData is { } section)
        {
            // A player who has found the answer.
            _trace.Add("tap the answer");
            Game.Tests.Play.PlayDriver.TapPixel(_g, section.AnswerX, section.AnswerY);
        }
        else if (roll < 45) TapSomethingTappable();
        else if (roll < 60) TapAnywhere();
        else if (roll < 70)
        {
            // The handler is called directly, so going back does not depend on a tap reaching the
            // header's button.
            _trace.Add("back");
            // What Escape does in the window.
            _g.Node("Header").GetComponent<Header>()!.OnPointerClickBtnBack();
            _g.Frames(2);
        }
        else if (roll < 85) ServiceEvent();
        else
        {
            // Waits run from 0.1 up to 2 seconds. Those of 1.2 or more count as settled, about 42%
            // of waits, and only they lead to CheckOverlays.
            double seconds = 0.1 + _rng.NextDouble() * 1.9;
            _trace.Add($"wait {seconds:0.0}");
            _g.Seconds(seconds);
            return seconds >= 1.2;
        }
        return false;
    }

    private void TapSomethingTappable()
    {
        var candidates = new List<Node>();
        foreach (var root in _g.Rt.Tree.Roots) Collect(root, candidates);
        // Only what a tap would reach: not a button under a dialog, nor one slid off the canvas.
        var fit = Letterbox.Fit(_g.Rt.ScreenSize, Canvas.DefaultReferenceSize);
        // The ray is cast at each candidate's centre, the same point the tap below uses, so a node
        // is kept only if that tap would land on it or on something inside it.
        candidates.RemoveAll(n => !OnCanvas(n.Rect.WorldCenter) || !Reaches(_g.Rt.Events.Raycast(fit.CanvasToScreen(n.Rect.WorldCenter)), n));
        if (candidates.Count == 0)
        {
            TapAnywhere();
            return;
        }
        var node = candidates[_rng.Next(candidates.Count)];
        _trace.Add("tap " + node.Path);
        _g.TapCanvas(node.Rect.WorldCenter);
    }

    /// <summary>
    /// Canvas coordinates have their origin at the centre, so 375 and 667 are half of a 750 by 1334
    /// canvas. A centre exactly on the edge counts as off.
    /// </summary>
    private static bool OnCanvas(Vector2 p) => Math.Abs(p.X) < 375 && Math.Abs(p.Y) < 667;

    /// <summary>
    /// The ray may hit a label or image inside the button, so the search climbs from the hit node
    /// through its parents. A null hit gives false.
    /// </summary>
    private static bool Reaches(Node? hit, Node target)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == target) return true;
        return false;
    }

    /// <summary>
    /// An inactive node ends the descent, because its children are not active in the hierarchy
    /// either. The break adds a node with several click handlers once, which keeps its chance of
    /// being drawn equal to the others.
    /// </summary>
    private static void Collect(Node node, List<Node> into)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
            if (c is IPointerClickHandler)
            {
                into.Add(node);
                break;
            }
        foreach (var child in node.Children) Collect(child, into);
    }

    private void TapAnywhere()
    {
        var point = new Vector2(_rng.Next(-375, 376), _rng.Next(-667, 668));
        _trace.Add($"tap {point.X} {point.Y}");
        _g.TapCanvas(point);
    }

    /// <summary>
    /// Draws one of nine equally likely events. While an ad or prompt covers the window 85% of
    /// actions come here, so the single event that closes an interstitial has a chance of about 9%
    /// per action.
    /// </summary>
    private void ServiceEvent()
    {
        var ads = Ads;
        switch (_rng.Next(9))
        {
            case 0:
                foreach (var view in Rectangles.Views.Where(v => v.PendingLoads > 0)) view.CompleteLoad();
                _trace.Add("rectangles loaded");
                break;
            case 1:
                ads.MakeInterstitialReady();
                _trace.Add("interstitial ready");
                break;
            case 2:
                ads.MakeRewardedReady();
                _trace.Add("rewarded ready");
                break;
            case 3:
                if (ads.InterstitialShowing) { ads.CloseInterstitial(); _trace.Add("interstitial closed"); }
                break;
            case 4:
                if (ads.RewardedShowing) { ads.WatchRewardedToEnd(); _trace.Add("rewarded watched"); }
                break;
            case 5:
                if (ads.RewardedShowing) { ads.CloseRewardedEarly(); _trace.Add("rewarded closed early"); }
                break;
            case 6:
                if (Confirm.IsShowing)
                {
                    bool yes = _rng.Next(2) == 0;
                    Confirm.Answer(yes);
                    _trace.Add("confirm " + yes);
                }
                break;
            case 7:
                _g.Online = _rng.Next(4) != 0;
                _trace.Add("online " + _g.Online);
                break;
            default:
                ads.FailInterstitialLoad();
                ads.FailRewardedLoad();
                _trace.Add("ad loads failed");
                break;
        }
        _g.Frames(2);
    }

    private void CheckOneScreen()
    {
        int active = LayerManager.Instance!.Layers.Values.Count(n => n.ActiveSelf);
        if (active != 1) Fail($"{active} screens active");
    }

    /// <summary>
    /// Index of the first log error not yet examined, so each error is tested once.
    /// </summary>
    private int _errorsSeen;
    private int _catchingAlone;

    private void CheckNothingThrew()
    {
        var errors = _g.Log.Errors.ToList();
        for (int i = _errorsSeen; i < errors.Count; i++)
            if (ContentFuzzTests.Thrown.IsMatch(errors[i])) Fail("thrown: " + errors[i]);
        _errorsSeen = errors.Count;
    }

    private void CheckOverlays()
    {
        var current = Current ?? "";
        // Only dialogs at rest: one that a switch a moment ago sent off is still sliding out.
        var open = OpenDialogs().Where(d => Math.Abs(_g.Node(d).Rect.LocalPosition.Y) < 0.5f).ToList();
        bool rectangleUp = Rectangles.Views.Any(v => !v.IsDestroyed && v.IsVisible && v.Calls.Contains("Show"));
        var trap = _g.Node("TrapDialog");
        // These two dialogs bring rectangles of their own, whatever the screen. The questionnaire
        // must be at rest to count, while the trap counts as soon as it is above -1000.
        bool byDialog = open.Contains("QandADialog") || (trap.ActiveInHierarchy && trap.Rect.LocalPosition.Y > -1000);
        if (rectangleUp && !RectangleScreens.Contains(current) && !byDialog)
            Fail($"a rectangle ad is up over {current}");
        if (!PlayScreens.Contains(current) && open.FirstOrDefault(d => PlayDialogs.Contains(d)) is { } stray)
            Fail($"{stray} is up over {current}");
        // Taps beside a dialog must not reach the screen under it.
        if (open.Count > 0 && UIManager.Instance!.OverFade is { Enabled: false })
            Fail($"{string.Join(",", open)} is up over {current} but taps reach the screen");
    }

    /// <summary>
    /// The second part serves a stall: 400 unchanged actions put the change that began it 401
    /// entries from the end, and skipping 385 then taking 30 covers entries 415 to 386, with that
    /// change near the middle. With 385 entries or fewer it is empty.
    /// </summary>
    private void Fail(string what) =>
        Assert.Fail($"after {Actions} actions: {what}\nlast actions:\n" + string.Join("\n", _trace.TakeLast(25)) + "\nwhen it began:\n" + string.Join("\n", _trace.SkipLast(385).TakeLast(30)));
}
