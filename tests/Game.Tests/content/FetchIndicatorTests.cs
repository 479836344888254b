/*
 * Watches the indicator on the start-up picture through a fetch that is held back and through
 * fetches that fail at once. While the reply is outstanding the ring turns under a loading line.
 * After a failure the line gives the cause, and the button starts a fetch that leads to the title.
 */
using Engine.UI;
using Game.Content;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Content;

public class FetchIndicatorTests
{
    private static FetchIndicator Indicator(GameHarness g) => g.Node("Splash").GetComponent<FetchIndicator>()!;

    private static string Message(GameHarness g) => g.Node("Splash/txt_loading").GetComponent<Text>()!.Value;

    /// <summary>
    /// The ring's turning is visible as a change in the dots' alphas, listed here in dot order.
    /// </summary>
    private static float[] DotAlphas(GameHarness g) =>
        Enumerable.Range(0, FetchIndicator.DotCount).Select(i => g.Node("Splash/ring/dot" + i).GetComponent<Image>()!.Color.A).ToArray();

    [Fact]
    public void While_the_document_is_on_its_way_the_ring_turns_and_goes_once_the_title_shows()
    {
        var http = new FakeHttp { Hold = new TaskCompletionSource() };
        using var g = new GameHarness(http: http);
        g.Frames(3);
        Assert.True(Indicator(g).IsSpinning);
        Assert.False(Indicator(g).ShowsFailure);
        Assert.Equal(FetchIndicator.LoadingText, Message(g));
        var before = DotAlphas(g);
        // A full turn would bring the alphas back to where they began, so a quarter is compared.
        g.Seconds(FetchIndicator.TurnSeconds / 4);
        Assert.NotEqual(before, DotAlphas(g));

        http.Hold.SetResult();
        g.StartToTitle();
        Assert.False(Indicator(g).IsSpinning);
        Assert.False(g.Node("Splash/txt_loading").ActiveSelf);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "{ this is not json")]
    public void A_download_that_fails_at_once_is_told_at_once_and_the_button_fetches_again(bool offline, string? document)
    {
        var http = new FakeHttp { Offline = offline };
        using var g = new GameHarness(contentJson: document, http: http);
        g.Seconds(0.5);
        Assert.True(Indicator(g).ShowsFailure);
        Assert.False(Indicator(g).IsSpinning);
        // A broken document is not the network's fault, and the line says so.
        Assert.Equal(offline ? FetchIndicator.FailedText : OffLineDialog.Wording(ContentFailure.Unusable, false).Text, Message(g));
        // The checks run on as before.
        Assert.InRange(g.Game.GetRemoteCount, 0, 2);

        // Mends both rows: the first needs the connection back, the second a readable document in
        // place of the broken one.
        http.Offline = false;
        http.Serve("/content.json", File.ReadAllText(Repo.ShippedContent));
        g.Tap("Splash/btn_retry");
        Assert.True(g.Until(() => g.Game.LoadDone, 2), "the fetch again never brought the document");
        g.Frames(2);
        Assert.Equal("TopLayer", LayerManager.Instance!.LayerNanme);
        // Two fetches took place, but the managers may be initialised just once.
        Assert.Equal(1, g.Log.Count("Initialize Mamagers"));
    }
}
