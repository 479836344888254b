/*
 * Checks that UI fades advance with the runtime's frames, stop when their node is destroyed, and
 * jump to the end on a node outside the tree.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTweensTests
{
    [Fact]
    public void Fades_reach_their_end_on_the_stepped_clock_and_stop_with_the_node()
    {
        using var f = new UiFixture();
        var image = f.Box("dim", 0, 0).GetComponent<Image>()!;
        image.Color = Color.Black.WithAlpha(0);
        var group = f.Box("panel", 0, 0).AddComponent<CanvasGroup>();

        image.DoFade(0.8f, 0.3f).SetEase(Ease.Linear);
        group.DoFade(0f, 0.5f);
        // At 60 frames a second, 9 frames are 0.15 s, half of the 0.3 s fade: 0.8 / 2 = 0.4.
        f.T.Frames(9);
        Assert.Equal(0.4f, image.Alpha, 2);
        f.T.Frames(9);
        Assert.Equal(0.8f, image.Alpha, 4);
        Assert.Equal(Color.Black.WithAlpha(0.8f), image.Color);
        f.T.Frames(12);
        Assert.Equal(0f, group.Alpha);

        var text = f.Box("label", 0, 0).AddComponent<Text>();
        text.DoColor(new Color(1, 0, 0, 1), 1f);
        // Destroyed before a frame has passed, so the colour must still be white after the tween's
        // whole second.
        f.T.Runtime.Tree.Destroy(text.Node);
        f.T.Frames(70);
        Assert.Equal(Color.White, text.Color);

        var loose = new Node("loose").AddComponent<Image>();
        loose.DoFade(0.25f, 1f);
        Assert.Equal(0.25f, loose.Alpha);
    }
}
