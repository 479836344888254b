/*
 * Covers ClearLayer and MissLayer, the screens that follow an answer, with their trap, ad frame,
 * banner, sounds and confetti. The ad settings are fixed in the served content when the game
 * starts; a test then enters a layer, steps time and reads nodes and the scripted ads. Both layers
 * count towards the same trap, so the number and order of entries matter within a test. The trap
 * also governs the buttons: next waits for it on both screens, but close has a wait of its own
 * only on ClearLayer.
 */
using Game.Screens;
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class VerdictScreenTests
{
    /// <summary>
    /// Serves three cases with a trap on each screen number that "every" divides. The trap comes
    /// "delay" seconds after entry, so tests must step past that before they look.
    /// </summary>
    private static string Traps(int every, int trapOn = 1, int rectangles = 1, float delay = 0.5f) =>
        FlowFixture.Content(3, tune: s =>
        {
            s["TrapCount"] = every;
            s["TrapOn"] = trapOn;
            s["TrapTime"] = delay;
            s["RectangleOn"] = rectangles;
        });

    private static bool TrapUp(GameHarness g, string layer) => g.Node(layer + "/Trap").ActiveSelf;

    /// <summary>
    /// With 3 the third and sixth screens get a trap. An interval of 0 acts like 1 and gives one
    /// each time.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false })]
    [InlineData(1, new[] { true, true, true, true, true, true, true })]
    [InlineData(0, new[] { true, true, true, true, true, true, true })]
    public void Traps_come_on_every_nth_verdict_screen_counting_both_kinds(int every, bool[] expected)
    {
        using var g = FlowFixture.Started(Traps(every));
        var seen = new List<bool>();
        for (int i = 0; i < expected.Length; i++)
        {
            // The screens alternate, so with an interval of 3 the traps fall on a clear screen and
            // then a miss screen. Separate counts would bring the first one only at i = 4, the
            // third clear screen.
            var layer = i % 2 == 0 ? "ClearLayer" : "MissLayer";
            g.Enter(layer, 0, 0);
            // Just past the half second that the trap takes to come.
            g.Seconds(0.6);
            seen.Add(TrapUp(g, layer));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_due_trap_with_traps_off_shows_nothing_and_leaves_next_usable()
    {
        using var g = FlowFixture.Started(Traps(1, trapOn: 0));
        g.Game.ShowBanner();
        // Counted after a banner was put up, so there is one to hide and any later show would be
        // noticed.
        int bannersBefore = g.Ads().Count("ShowBanner");

        g.Enter("ClearLayer", 0, 0);
        g.Seconds(1);

        Assert.False(TrapUp(g, "ClearLayer"));
        // The due trap uses up its turn although it shows nothing, so the count starts again from
        // 0.
        Assert.Equal(0, g.Game.TrapCount);
        Assert.Equal(bannersBefore, g.Ads().Count("ShowBanner"));
        Assert.False(g.Ads().BannerVisible);
        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("NextLayer", FlowFixture.Current);
    }

    [Fact]
    public void On_the_clear_screen_next_waits_for_the_trap_and_close_waits_half_a_second()
    {
        using var g = FlowFixture.Started(Traps(1));
        g.Enter("ClearLayer", 0, 0);

        // The trap is still to come, so this tap must have no effect.
        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("ClearLayer", FlowFixture.Current);

        Assert.True(g.Until(() => TrapUp(g, "ClearLayer"), 1));
        g.Tap("ClearLayer/Trap/btn_close");
        // The tap came as soon as the trap was up and is ignored; the same button works half a
        // second later.
        Assert.True(TrapUp(g, "ClearLayer"));

        g.Seconds(0.5);
        g.Tap("ClearLayer/Trap/btn_close");
        Assert.False(TrapUp(g, "ClearLayer"));
        // Closing the trap brings the banner back.
        Assert.True(g.Ads().BannerVisible);

        g.TapAndSettle("ClearLayer/btn_next");
        Assert.Equal("NextLayer", FlowFixture.Current);
        // Case and question are counted from 1 in the event, so (0, 0) becomes Clear_1_1.
        Assert.Contains("Clear_1_1", g.Analytics.Events);
    }

    [Fact]
    public void On_the_miss_screen_next_works_once_the_trap_is_up_and_close_works_at_once()
    {
        using var g = FlowFixture.Started(Traps(1));
        g.Enter("MissLayer", 1, 2);
        var miss = (MissLayer)LayerManager.Instance!.GetLayer("MissLayer")!;

        // Here IsTrap means that a trap is awaited: it is true from entry, blocks next, and turns
        // false once the trap is up.
        Assert.True(miss.IsTrap);
        g.TapAndSettle("MissLayer/btn_next");
        Assert.Equal("MissLayer", FlowFixture.Current);

        Assert.True(g.Until(() => TrapUp(g, "MissLayer"), 1));
        Assert.False(miss.IsTrap);
        // Tapped with no time stepped since the trap appeared, unlike on the clear screen.
        g.Tap("MissLayer/Trap/btn_close");
        Assert.False(TrapUp(g, "MissLayer"));

        g.TapAndSettle("MissLayer/btn_next");
        Assert.Equal("RetryLayer", FlowFixture.Current);
        Assert.Contains("Miss_2_3", g.Analytics.Events);
    }

    [Fact]
    public void Misses_count_on_the_miss_screen_only_and_each_verdict_plays_its_sound()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        g.Game.StageMissCount = 0;

        g.Enter("MissLayer", 0, 0);
        g.Enter("ClearLayer", 0, 0);
        g.Enter("MissLayer", 0, 0);

        // The clear screen between the two misses neither adds to the count nor resets it.
        Assert.Equal(2, g.Game.StageMissCount);
        Assert.Equal(2, g.Played("stage_failure"));
        Assert.Equal(1, g.Played("stage_clear"));
    }

    [Fact]
    public void Without_rectangles_the_banner_shows_and_the_ad_frame_hides()
    {
        // An interval of 100 keeps traps out of a test that enters one screen.
        using var g = FlowFixture.Started(Traps(100, rectangles: 0));
        g.Enter("MissLayer", 0, 0);
        Assert.False(g.Node("MissLayer/AD").ActiveSelf);
        Assert.True(g.Ads().BannerVisible);
    }

    [Theory]
    [InlineData("ClearLayer")]
    [InlineData("MissLayer")]
    public void The_ad_frame_shows_only_around_a_rectangle_that_is_up_and_stays_inside_the_canvas(string layer)
    {
        // Every draw lands on a band without a network until the first network's weight is put back.
        using var g = AdFixture.Start(("TrapCount", 100), ("RectangleOn", 1), ("AdmobRatio1", 0), ("AdmobRatio2", 100), ("AdgRatio", 0));
        var frame = g.Node(layer + "/AD");
        g.Enter(layer, 0, 0);
        g.Frame();
        // Two separate states: the node is active because rectangles are switched on, while its
        // image stays off as no rectangle is up.
        Assert.True(frame.ActiveSelf);
        Assert.False(frame.GetComponent<Engine.UI.Image>()!.Enabled);

        // The frame holds the bottom placement with room to spare, and its border is on the canvas.
        var half = Engine.UI.Canvas.DefaultReferenceSize / 2;
        var center = frame.Rect.WorldCenter;
        var size = frame.Rect.Size;
        Assert.InRange(center.Y - size.Y / 2, -half.Y, 0);
        var ad = Sdk.Ads.RectangleLayout.CenterOf(Sdk.Ads.RectanglePlacement.Bottom);
        // The ad's lower edge has to lie within the frame's height; the centres may differ by at
        // most 1.
        Assert.InRange(ad.Y - Sdk.Ads.RectangleLayout.Size.Y / 2, center.Y - size.Y / 2, center.Y + size.Y / 2);
        Assert.Equal(center.Y, ad.Y, 1f);
    }

    [Fact]
    public void The_ad_frame_comes_with_a_first_network_rectangle_and_goes_with_it()
    {
        // All the weight is on the first network, so the draw cannot fall elsewhere.
        using var g = AdFixture.Start(("TrapCount", 100), ("RectangleOn", 1), ("AdmobRatio1", 100), ("AdmobRatio2", 0), ("AdgRatio", 0));
        var view = AdFixture.Rectangles(g).Views.Single(v => v.Placement == Sdk.Ads.RectanglePlacement.Bottom);
        var frame = g.Node("ClearLayer/AD").GetComponent<Engine.UI.Image>()!;
        // Still loading on entry: no frame.
        g.Enter("ClearLayer", 0, 0);
        g.Frame();
        Assert.False(frame.Enabled);

        view.CompleteLoad();
        // The load ended after the first entry, so the screens are entered again to put the loaded
        // ad up.
        g.Enter("MissLayer", 0, 0);
        g.Enter("ClearLayer", 0, 0);
        g.Frame();
        Assert.True(view.IsVisible);
        Assert.True(frame.Enabled);

        g.Game.HideRectangle();
        // The frame's image follows the ad during a frame, so one is run before each look at it.
        g.Frame();
        Assert.False(frame.Enabled);

        // Shown again before the reload that the hide started has landed (the answer video's way back): the
        // landing puts the ad away, and the frame goes with it.
        g.Enter("ClearLayer", 0, 0);
        g.Frame();
        Assert.True(frame.Enabled);
        view.CompleteLoad();
        g.Frame();
        Assert.False(view.IsVisible);
        Assert.False(frame.Enabled);
    }

    [Fact]
    public void The_clear_screen_plays_its_confetti_a_tenth_of_a_second_after_entry()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var particles = ParticleManager.Instance!;

        g.Enter("ClearLayer", 0, 0);
        // Nothing is played on entry itself; the burst must appear within the next tenth of a
        // second.
        Assert.Empty(particles.CheckParticleList);
        g.Seconds(0.1);
        var burst = Assert.Single(particles.CheckParticleList);
        Assert.True(burst.IsPlaying);
        // The burst hangs under the clear screen's own node.
        Assert.Equal("ClearLayer", burst.Node.Parent!.Name);

        // The confetti lives a few seconds and is then swept away.
        Assert.True(g.Until(() => particles.CheckParticleList.Count == 0, 5));
    }
}
