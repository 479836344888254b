/*
 * Plays the rectangle ads through a started game whose networks are driven by hand. The weights
 * passed to AdFixture.Start settle which placements are set up and which network a show draws. A
 * test then completes or fails a load on a view, or reports an ad on the second network, and reads
 * visibility and load counts back. The first network has separate Bottom and Center views for the
 * normal and the trap rectangle.
 */
using Game.Ads;
using Game.Tests.Support;
using Sdk.Ads;

namespace Game.Tests.Ads;

public class RectangleManagerTests
{
    [Fact]
    public void The_normal_rectangle_waits_hidden_shows_at_the_bottom_and_reloads_after_each_hide()
    {
        using var g = AdFixture.Start(("AdmobRatio1", 100), ("AdmobRatio2", 0), ("AdgRatio", 0));
        var rect = RectangleManager.Instance!;
        var view = AdFixture.Rectangles(g).Views.Single(v => v.Placement == RectanglePlacement.Bottom);
        Assert.False(view.IsVisible);

        // Not loaded yet: showing does nothing.
        g.Game.ShowRectangle();
        Assert.False(view.IsVisible);

        view.CompleteLoad();
        Assert.True(rect.isLoaded);
        Assert.False(view.IsVisible);
        g.Game.ShowRectangle();
        // Index 0 is the draw for AdmobRatio1, which holds the whole weight here.
        Assert.Equal(0, g.Game.CurrentRectangle);
        Assert.True(view.IsVisible);

        g.Game.HideRectangle();
        Assert.False(view.IsVisible);
        // The first load was completed above, so the one still pending was asked for by the hide.
        Assert.Equal(1, view.PendingLoads);
    }

    [Fact]
    public void A_failed_normal_load_sets_up_again_three_seconds_later_with_a_fresh_view()
    {
        using var g = AdFixture.Start(("AdmobRatio1", 100));
        var network = AdFixture.Rectangles(g);
        var first = network.Views.Single(v => v.Placement == RectanglePlacement.Bottom);
        first.FailLoad();
        // 2.9 seconds and then 0.2 more put the clock just before and just after the three-second
        // delay.
        g.Seconds(2.9);
        Assert.Single(network.Views, v => v.Placement == RectanglePlacement.Bottom);
        g.Seconds(0.2);
        Assert.True(first.IsDestroyed);
        // Leaving out destroyed views keeps the lookup single even if the network still lists the
        // failed one.
        var second = network.Views.Single(v => v.Placement == RectanglePlacement.Bottom && !v.IsDestroyed);
        second.CompleteLoad();
        Assert.True(RectangleManager.Instance!.isLoaded);
    }

    [Fact]
    public void A_failed_trap_load_is_not_retried_and_the_trap_placement_stays_empty()
    {
        using var g = AdFixture.Start(("TrapAdmobRatio1", 100));
        var network = AdFixture.Rectangles(g);
        var trap = network.Views.Single(v => v.Placement == RectanglePlacement.Center);
        trap.FailLoad();
        // Five seconds is well past the three after which a failed normal load would set up again.
        g.Seconds(5);
        Assert.Single(network.Views, v => v.Placement == RectanglePlacement.Center);
        TrapRectangleManager.Instance!.ShowRectangle();
        Assert.Equal(0, trap.Calls.Count(c => c == "Show"));
    }

    [Fact]
    public void Without_first_network_weights_neither_first_network_placement_is_set_up()
    {
        using var g = AdFixture.Start(("AdmobRatio1", 0), ("TrapAdmobRatio1", 0), ("AdmobRatio2", 50));
        Assert.Empty(AdFixture.Rectangles(g).Views);
        g.Game.ShowRectangle();
        Assert.Empty(g.Log.Errors);
    }

    [Fact]
    public void The_second_network_keeps_its_first_ad_hidden_and_loads_again_after_every_report_and_hide()
    {
        using var g = AdFixture.Start(("AdmobRatio1", 0), ("AdgRatio", 100), ("AdmobRatio2", 0));
        var second = AdFixture.Second(g);
        Assert.Equal("RECT", second.Settings!.AdType);
        Assert.Equal(new[] { 0, 10, 0, -25 }, second.Settings.Margins);

        // A show before the first ad starts the network again and shows nothing.
        int inits = second.Count("Initialize");
        g.Game.ShowRectangle();
        Assert.Equal(inits + 1, second.Count("Initialize"));
        // Index 5 is the draw for AdgRatio, recorded even though no ad has arrived yet.
        Assert.Equal(5, g.Game.CurrentRectangle);

        second.ReceiveAd();
        Assert.False(second.IsVisible);
        Assert.True(AdgRectangleManager.adg_init_flag);
        second.ReceiveAd();

        g.Game.ShowRectangle();
        Assert.True(second.IsVisible);
        Assert.Equal(VerticalAnchor.Bottom, second.Vertical);
        Assert.True(second.EasyPosition);

        int loads = second.Count("Load");
        g.Game.HideRectangle();
        second.FailToReceive();
        second.LoseConnection();
        Assert.False(second.IsVisible);
        // One load for the hide, one for the failed receive and one for the lost connection.
        Assert.Equal(loads + 3, second.Count("Load"));
    }
}
