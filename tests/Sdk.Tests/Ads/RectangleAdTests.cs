using System.Numerics;
using Sdk.Ads;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

public sealed class RectangleAdTests : IDisposable
{
    /// <summary>
    /// With a delay of one second, Run(1) is just enough to finish a load, and the tests below
    /// count on that.
    /// </summary>
    private static readonly DesktopAdOptions Fast = new() { LoadDelay = 1f };
    private readonly SdkRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(RectanglePlacement.Bottom, -401f)]
    [InlineData(RectanglePlacement.Center, 0f)]
    public void A_view_draws_the_placeholder_at_its_placement_once_an_ad_is_in(RectanglePlacement placement, float centreY)
    {
        var network = new DesktopRectangleAdNetwork(_t.Runtime, Fast);
        var view = (DesktopRectangleAdView)network.CreateView("rect-unit", placement);
        int loaded = 0;
        view.Loaded += () => loaded++;

        view.LoadAd();
        // 0.9 s is short of the one-second delay, so nothing may be drawn yet; the further 0.1 s
        // completes it.
        _t.Run(0.9);
        Assert.False(view.IsDrawn);
        _t.Run(0.1);
        Assert.Equal(1, loaded);
        Assert.True(view.IsDrawn);
        Assert.Contains("ads/rectangle", _t.DrawnSprites());
        Assert.Equal(new Vector2(0, centreY), view.Node.Rect.WorldCenter);
        Assert.Equal(RectangleLayout.Size, view.Node.Rect.Size);

        view.SetPosition(new Vector2(10, 20));
        Assert.Equal(new Vector2(10, 20), view.Node.Rect.WorldCenter);
    }

    [Fact]
    public void Hiding_stops_the_drawing_and_a_reload_while_hidden_stays_hidden_with_a_fresh_ad()
    {
        var view = (DesktopRectangleAdView)new DesktopRectangleAdNetwork(_t.Runtime, Fast).CreateView("rect-unit", RectanglePlacement.Bottom);
        view.LoadAd();
        _t.Run(1);
        view.Hide();
        Assert.DoesNotContain("ads/rectangle", _t.DrawnSprites());

        // Loading again must not undo Hide. The second ad still arrives, so LoadCount reaches 2,
        // and Show then draws the placeholder numbered "#2" rather than the first.
        view.LoadAd();
        _t.Run(1);
        Assert.False(view.IsDrawn);
        Assert.Equal(2, view.LoadCount);
        view.Show();
        Assert.Contains("#2", _t.DrawnTexts());
    }

    [Fact]
    public void Offline_loads_fail_with_a_message_and_a_destroyed_view_raises_nothing()
    {
        var network = new DesktopRectangleAdNetwork(_t.Runtime, Fast);
        var view = network.CreateView("rect-unit", RectanglePlacement.Center);
        var events = new List<string>();
        view.Loaded += () => events.Add("loaded");
        view.FailedToLoad += m => events.Add("failed " + m);

        _t.Online = false;
        view.LoadAd();
        _t.Run(1);
        Assert.Equal(["failed No network connection"], events);

        _t.Online = true;
        // Destroy comes while this load is still pending. Running past the delay must add no
        // event, so the list keeps just the failure from the offline load.
        view.LoadAd();
        view.Destroy();
        _t.Run(2);
        Assert.Single(events);
        Assert.Empty(network.Views);
        Assert.DoesNotContain("ads/rectangle", _t.DrawnSprites());
    }

    [Fact]
    public void A_tap_on_the_rectangle_opens_leaves_and_closes_in_that_order()
    {
        var view = (DesktopRectangleAdView)new DesktopRectangleAdNetwork(_t.Runtime, Fast).CreateView("rect-unit", RectanglePlacement.Center);
        var events = new List<string>();
        view.Opening += () => events.Add("opening");
        view.LeavingApplication += () => events.Add("leaving");
        view.Closed += () => events.Add("closed");
        // The handlers are attached before loading, and the ad must be in before the tap, as the
        // tap goes to the node that shows it.
        view.LoadAd();
        _t.Run(1);

        _t.Tap(view.Node);
        Assert.Equal(["opening", "leaving", "closed"], events);
    }

    [Fact]
    public void Second_network_shows_its_first_ad_as_it_arrives_and_moves_by_anchors()
    {
        var second = new DesktopSecondRectangleNetwork(_t.Runtime, Fast);
        var received = new List<string>();
        second.AdReceived += received.Add;
        // The margins 10 and -25 together lower the centre by 35: from -401, the plain bottom
        // position, to -436.
        second.Configure(new SecondRectangleSettings { AndroidPlacementId = "second-id", Margins = [0, 10, 0, -25] });
        // Initialize starts the first load by itself; one ad is received here without a call to
        // Load.
        second.Initialize();
        _t.Run(1);

        Assert.Single(received);
        Assert.True(second.IsDrawn);
        Assert.Equal(new Vector2(0, -401 - 35), second.Node!.Rect.WorldCenter);

        second.Hide();
        // An ad that arrives while hidden is reported through AdReceived but not drawn, so the
        // count grows to 2 and IsDrawn stays false.
        second.Load();
        _t.Run(1);
        Assert.Equal(2, received.Count);
        Assert.False(second.IsDrawn);

        // After this switch, Move places the rectangle by anchors alone: the bottom anchor gives
        // -401, without the 35 the margins took off before.
        second.SetEasyPosition(true);
        second.Move(HorizontalAnchor.Center, VerticalAnchor.Center);
        second.Show();
        Assert.True(second.IsDrawn);
        Assert.Equal(Vector2.Zero, second.Node.Rect.WorldCenter);
        second.Move(HorizontalAnchor.Center, VerticalAnchor.Bottom);
        Assert.Equal(new Vector2(0, -401), second.Node.Rect.WorldCenter);
    }

    [Fact]
    public void Second_network_offline_asks_for_a_connection_and_shows_nothing()
    {
        var second = new DesktopSecondRectangleNetwork(_t.Runtime, Fast);
        var messages = new List<string>();
        second.NeedConnection += messages.Add;
        second.Configure(new SecondRectangleSettings());
        _t.Online = false;
        // The failed first load shows up as a single NeedConnection message, even though the
        // settings carry no placement id.
        second.Initialize();
        _t.Run(1);
        Assert.Single(messages);
        Assert.False(second.IsDrawn);
    }
}
