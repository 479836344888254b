/*
 * Steps the game clock past the start card: play is still off at 1.45 s, on by 1.55 s while the
 * fade is still enabled, and by 2.15 s the card is parked at Y -2000.
 */
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Play;

public class StartDialogTests
{
    [Fact]
    public void The_start_card_lets_taps_count_before_its_fade_ends_and_hides_itself()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        gm.isPlaying = false;
        UIManager.Instance!.ShowDialog("StartDialog");
        g.Seconds(1.45);
        Assert.False(gm.isPlaying);
        g.Seconds(0.1);
        Assert.True(gm.isPlaying);
        Assert.True(UIManager.Instance.OverFade!.Enabled);
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("StartDialog").Rect.LocalPosition.Y, 1);

        // The fade's end hands over to the play screen's question display.
        Assert.Equal(0, g.Log.Count("ShowQuestion has no receiver"));
    }
}
