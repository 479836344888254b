/*
 * Drives the layer and dialog managers through a game that has been run as far as the title, and
 * checks both their own state and the positions, colours and flags of the nodes they move. Each
 * test builds its own GameHarness and calls StartToTitle before it reads the Instance singletons,
 * then asks for a change and steps the clock. The waits are chosen against the animation times, so
 * a changed duration in the managers can leave an assertion looking at a half-finished movement.
 */
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class ScreenManagersTests
{
    /// <summary>
    /// Vertical position tells shown from hidden here: the header slides between two heights and a
    /// closed dialog is parked at -2000.
    /// </summary>
    private static float Y(GameHarness g, string path) => g.Node(path).Rect.LocalPosition.Y;

    [Fact]
    public void Set_layer_of_the_shown_layer_enters_it_again_and_remembers_itself()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var layers = LayerManager.Instance!;
        // TopLayer is already up after StartToTitle, so this second entry makes it its own
        // previous layer.
        layers.SetLayer("TopLayer");
        Assert.Equal("TopLayer", layers.PrevLayerName);
        Assert.Single(layers.Layers.Values, n => n.ActiveSelf);
        layers.SetLayer("NoSuchLayer");
        Assert.Equal("TopLayer", layers.LayerNanme);
        Assert.True(g.Log.Has("layer not registered: NoSuchLayer"));
    }

    [Fact]
    public void A_change_behind_the_cover_shows_the_header_only_when_asked()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var layers = LayerManager.Instance!;
        layers.ChangeLayer("StageSelectLayer", false);
        g.Seconds(0.5);
        Assert.Equal("StageSelectLayer", layers.LayerNanme);
        Assert.Equal("TopLayer", layers.PrevLayerName);
        Assert.Equal(UIManager.HeaderHiddenY, Y(g, "Header"), 1);

        layers.ChangeLayer("TopLayer", true);
        g.Frames(2);
        Assert.Equal(0.25f, UIManager.Instance!.HeaderDispTime);
        // At about 0.1 s of a 0.25 s slide the header must be strictly between its two heights;
        // the margin of 1 rules out both ends. The further 0.3 s takes it past the end.
        g.Seconds(0.1);
        Assert.InRange(Y(g, "Header"), UIManager.HeaderShownY + 1, UIManager.HeaderHiddenY - 1);
        g.Seconds(0.3);
        Assert.Equal(UIManager.HeaderShownY, Y(g, "Header"), 1);
        Assert.False(g.Node("FadeLayer/bg").GetComponent<Engine.UI.Image>()!.Enabled);

        // Two changes in a row: both run, the later wins.
        layers.ChangeLayer("StageSelectLayer", true);
        layers.ChangeLayer("TopLayer", true);
        g.Seconds(0.5);
        Assert.Equal("TopLayer", layers.LayerNanme);
        // This proves that the first change ran: had it been dropped, TopLayer would have been
        // entered from itself and be its own previous layer.
        Assert.Equal("StageSelectLayer", layers.PrevLayerName);
    }

    [Fact]
    public void A_dialog_opened_without_dimming_blocks_taps_until_its_close_and_a_quick_close_is_quick()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var ui = UIManager.Instance!;
        // With 0.01 s for a movement, opening and closing both finish well inside the short waits
        // below.
        ui.DialogDispTime = 0.01f;
        ui.ShowNoAniDialog("NetworkDialog");
        g.Seconds(0.1);
        Assert.Equal(0f, Y(g, "NetworkDialog"), 1);
        Assert.True(ui.OverFade!.Enabled);
        Assert.Equal(0f, ui.OverFade.Color.A, 2);

        // The title's music button, beside the dialog, sits under the dimmer: the tap lands on the dimmer, not the button.
        var hits = g.Rt.Events.RaycastAll(Engine.UI.Letterbox.Fit(g.Rt.ScreenSize, Engine.UI.Canvas.DefaultReferenceSize).CanvasToScreen(g.Node("TopLayer/btn_music").Rect.WorldCenter));
        Assert.Equal("OverFade", hits[0].Name);

        g.Tap("NetworkDialog/btn_close");
        g.Seconds(0.05);
        Assert.Equal(-2000f, Y(g, "NetworkDialog"), 1);
        Assert.False(ui.OverFade.Enabled);
        // Closing only moves the dialog away; its node stays active.
        Assert.True(g.Node("NetworkDialog").ActiveSelf);
    }

    [Fact]
    public void Show_dialog_dims_to_point_eight_and_the_header_stays_put_when_shown_twice()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var ui = UIManager.Instance!;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("OffLineDialog");
        g.Seconds(0.6);
        Assert.Equal(UIManager.DimAlpha, ui.OverFade!.Color.A, 2);
        Assert.Equal(UIManager.DimAlpha, ui._dialogFade!.Color.A, 2);
        ui.HideDialog("OffLineDialog");
        g.Seconds(0.6);
        Assert.False(ui._dialogFade.Node.ActiveSelf);

        ui.IsHeader = true;
        g.Seconds(0.5);
        // Setting the flag again must not slide the header a second time from where it already is.
        ui.IsHeader = true;
        g.Seconds(0.5);
        Assert.Equal(UIManager.HeaderShownY, Y(g, "Header"), 1);
    }

    [Fact]
    public void Closing_a_dialog_opened_over_another_leaves_the_dim_to_the_one_below()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var ui = UIManager.Instance!;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("NetworkDialog");
        g.Seconds(0.6);
        ui.ShowDialog("OffLineDialog");
        g.Seconds(0.6);
        ui.HideDialog("OffLineDialog");
        g.Seconds(0.6);
        // The dimmer is shared by the open dialogs, so it goes only when the last of them closes.
        Assert.True(ui._dialogFade!.Node.ActiveSelf);
        Assert.Equal(UIManager.DimAlpha, ui._dialogFade.Color.A, 2);

        ui.HideDialog("NetworkDialog");
        g.Seconds(0.6);
        Assert.False(ui._dialogFade.Node.ActiveSelf);
    }
}

