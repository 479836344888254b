using System.Numerics;
using Desktop.Tests.Window;
using Engine.Rendering;
using Engine.Scene;

namespace Desktop.Tests.Rendering;

/// <summary>Pictures that left the screen leave the GPU before the next screen's pictures are uploaded.</summary>
[Collection("window")]
public sealed class PictureSweepTests
{
    private const int Side = 100;

    [WindowFact]
    public void Pictures_gone_from_the_screen_or_under_a_cover_go_before_new_ones_come()
    {
        Texture a = Lazy("a"), b = Lazy("b"), c = Lazy("c");
        // Made in memory (a downloaded picture): it goes too, and comes back from its own pixels.
        var made = new Texture(Side, Side, Enumerable.Range(0, Side * Side * 4).Select(i => (byte)(i % 4 is 0 or 3 ? 255 : 0)).ToArray(), "made");
        var first = new DrawList();
        Add(first, DrawKind.Sprite, a);
        Add(first, DrawKind.Sprite, b);
        Add(first, DrawKind.Sprite, made, new RectF(200, 200, Side, Side));
        // A second screen long after: the first picture still in the list but under an opaque full-canvas fill.
        var second = new DrawList();
        Add(second, DrawKind.Sprite, a);
        Add(second, DrawKind.Fill, null, new RectF(-375, -667, 750, 1334));
        Add(second, DrawKind.Sprite, c);

        int held = -1;
        long peak = -1;
        var again = new DrawList();
        Add(again, DrawKind.Sprite, made, new RectF(200, 200, Side, Side));
        // The third list, in the same frame as the second, only reads what the second left.
        var frames = RenderHarness.Render([first, second, new DrawList(), again], (renderer, i) =>
        {
            renderer.Textures.Frame = i == 0 ? 0 : renderer.Textures.IdleFrames + 100;
            if (i == 2) (held, peak) = (renderer.Textures.Held, renderer.Textures.PeakBytes);
        });

        Assert.Equal(1, held);
        Assert.Equal(3L * Side * Side * 4, peak);
        // Canvas (250, 250) is pixel (625, 417).
        int at = (417 * 750 + 625) * 4;
        Assert.Equal([255, 0, 0], frames[3][at..(at + 3)]);
    }

    [WindowFact]
    public void A_new_screen_seen_for_the_first_time_hides_the_old_one_without_uploading_it_again()
    {
        var full = new RectF(-375, -667, 750, 1334);
        int oldDecodes = 0;
        var old = new Texture(4, 4, () => { oldDecodes++; return Solid(16, 0, 0, 255, 255); }, "old");
        var opaque = new Texture(4, 4, () => Solid(16, 0, 255, 0, 255), "opaque");
        var seeThrough = new Texture(4, 4, () => Solid(16, 255, 0, 0, 128), "see-through");
        // The old screen; long after, a new opaque screen over it; then (again long after) a half-transparent one.
        var first = new DrawList();
        Add(first, DrawKind.Sprite, old, full);
        var second = new DrawList();
        Add(second, DrawKind.Sprite, old, full);
        Add(second, DrawKind.Sprite, opaque, full);
        var third = new DrawList();
        Add(third, DrawKind.Sprite, old, full);
        Add(third, DrawKind.Sprite, seeThrough, full);

        var held = new List<int>();
        var frames = RenderHarness.Render([first, second, third, new DrawList()], (renderer, i) =>
        {
            if (i > 0) held.Add(renderer.Textures.Held);
            renderer.Textures.Frame = i * (renderer.Textures.IdleFrames + 100);
        });

        // Its first frame drew the new screen only, and the old one had left the GPU by then.
        Assert.Equal([0, 255, 0], frames[1][..3]);
        Assert.Equal(1, held[1]);
        // Under a picture that lets it through, the old screen is drawn (and decoded) again.
        Assert.Equal(2, oldDecodes);
        Assert.Equal(2, held[2]);
        Assert.InRange(frames[2][0], 120, 136);
        Assert.InRange(frames[2][2], 120, 136);
    }

    [WindowFact]
    public void A_screen_under_an_opaque_one_leaves_the_gpu_while_the_frame_on_top_stays_the_same()
    {
        Texture under = Lazy("under"), top = Lazy("top");
        var alone = new DrawList();
        Add(alone, DrawKind.Sprite, under);
        // The next frame, an opaque screen over it.
        var list = new DrawList();
        Add(list, DrawKind.Sprite, under);
        Add(list, DrawKind.Fill, null, new RectF(-375, -667, 750, 1334));
        Add(list, DrawKind.Sprite, top);
        bool shown = false;
        int held = -1;
        RenderHarness.Render([alone, list, new DrawList()], (renderer, i) =>
        {
            renderer.Textures.Frame = i < 2 ? i : renderer.Textures.IdleFrames + 100;
            if (i < 2) return;
            // The same frame again, long after: not drawn, but what it shows still counts as drawn.
            shown = renderer.ShowsAlready(list);
            held = renderer.Textures.Held;
        });

        Assert.True(shown);
        Assert.Equal(1, held);
    }

    [WindowFact]
    public void A_picture_let_go_leaves_at_the_next_frame_that_does_not_draw_it_and_one_still_drawn_stays()
    {
        Texture gone = Lazy("gone"), shown = Lazy("shown");
        int laterDecodes = 0;
        var later = new Texture(Side, Side, () => { laterDecodes++; return Enumerable.Repeat((byte)200, Side * Side * 4).ToArray(); }, "later");
        var both = new DrawList();
        Add(both, DrawKind.Sprite, gone);
        Add(both, DrawKind.Sprite, shown);
        var shownOnly = new DrawList();
        Add(shownOnly, DrawKind.Sprite, shown);
        var laterOnly = new DrawList();
        Add(laterOnly, DrawKind.Sprite, later);

        var held = new List<int>();
        bool stillAsked = true;
        // Frames 0, 1, 2, 3, 4: far fewer than the idle frames apart.
        RenderHarness.Render([both, shownOnly, laterOnly, laterOnly, shownOnly], (renderer, i) =>
        {
            if (i > 0) held.Add(renderer.Textures.Held);
            renderer.Textures.Frame = i;
            switch (i)
            {
                case 1:
                    // The case ends: both are let go, and one of them is on the next screen too. The third was
                    // let go before it was ever drawn.
                    gone.ReleaseRequested = shown.ReleaseRequested = later.ReleaseRequested = true;
                    break;
                case 4:
                    stillAsked = shown.ReleaseRequested || later.ReleaseRequested;
                    break;
            }
        });

        // After the frame that drew only the shown one: it alone is held.
        Assert.Equal(1, held[1]);
        // The shown one, then the late one, are held as any other: the request died with their drawing.
        Assert.Equal([2, 2], held.Skip(2));
        Assert.False(stillAsked);
        Assert.Equal(1, laterDecodes);
        Assert.True(gone.DeviceHandle == null);
    }

    [WindowTheory]
    [InlineData(Side, Side, Side, Side)]
    // A case's picture: its blurred copy a quarter on each side, the odd side rounded up.
    [InlineData(750, 800, 188, 200)]
    public void The_blurred_copy_leaves_once_the_effect_is_over_while_the_picture_stays(int width, int height, int blurredWidth, int blurredHeight)
    {
        var picture = new Texture(width, height, () => Enumerable.Repeat((byte)200, width * height * 4).ToArray(), "illustration");
        var withEffect = new DrawList();
        Add(withEffect, DrawKind.Sprite, picture, effect: 0.5f);
        var plain = new DrawList();
        Add(plain, DrawKind.Sprite, picture);

        var bytes = new List<long>();
        // The effect, then the plain picture every frame: soon after, and long after the effect was last drawn.
        RenderHarness.Render([withEffect, plain, plain, new DrawList()], (renderer, i) =>
        {
            if (i > 0) bytes.Add(renderer.Textures.HeldBytes);
            renderer.Textures.Frame = i switch { 0 => 0, 1 => 1, _ => renderer.Textures.IdleFrames + 100 };
        });

        long one = 4L * width * height, blurred = 4L * blurredWidth * blurredHeight;
        Assert.Equal([one + blurred, one + blurred, one], bytes);
    }

    [WindowFact]
    public void A_picture_decoded_ahead_is_uploaded_from_the_workers_pixels_and_a_broken_one_shows_as_without_the_warm()
    {
        var root = Directory.CreateTempSubdirectory("picture-warm-").FullName;
        try
        {
            var packaged = Path.Combine(AppContext.BaseDirectory, "assets", "Image", "layer");
            File.Copy(Path.Combine(packaged, "play", "bg.png"), Path.Combine(root, "warmed.png"));
            File.Copy(Path.Combine(packaged, "top", "bg.png"), Path.Combine(root, "broken.png"));
            var log = new MemoryLog();
            var store = new Engine.Assets.AssetStore(root, log);
            store.Warmer.Enabled = true;
            Texture warmed = store.LoadTexture("warmed"), broken = store.LoadTexture("broken");
            // Broken after its size was read: the worker fails on it quietly.
            var bytes = File.ReadAllBytes(Path.Combine(root, "broken.png"));
            File.WriteAllBytes(Path.Combine(root, "broken.png"), bytes[..100]);
            store.Warmer.Warm(warmed);
            store.Warmer.Warm(broken);
            store.Warmer.Decoded().Wait();
            // A decode on the drawing thread would now find no picture in the file.
            File.WriteAllBytes(Path.Combine(root, "warmed.png"), bytes[..100]);
            var list = new DrawList();
            Add(list, DrawKind.Sprite, warmed, new RectF(-300, -50, Side, Side));
            Add(list, DrawKind.Sprite, broken, new RectF(200, -50, Side, Side));

            var frame = RenderHarness.Render([list])[0];

            // Canvas (-250, 0) is pixel (125, 667); (250, 0) is (625, 667).
            int Brightness(int x) => frame[(667 * 750 + x) * 4] + frame[(667 * 750 + x) * 4 + 1] + frame[(667 * 750 + x) * 4 + 2];
            Assert.True(Brightness(125) > 0);
            Assert.Equal(0, Brightness(625));
            // The upload took the warm.
            Assert.False(warmed.IsPrepared);
            Assert.StartsWith("asset unreadable: broken.png", Assert.Single(log.Warnings), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static byte[] Solid(int pixels, byte r, byte g, byte b, byte a) =>
        Enumerable.Range(0, pixels).SelectMany(_ => new[] { r, g, b, a }).ToArray();

    private static Texture Lazy(string name) => new(Side, Side, () => Enumerable.Repeat((byte)200, Side * Side * 4).ToArray(), name);

    private static void Add(DrawList list, DrawKind kind, Texture? texture, RectF? rect = null, float effect = 0)
    {
        ref var cmd = ref list.Add();
        cmd.Effect = effect;
        cmd.Kind = kind;
        cmd.Rect = rect ?? new RectF(-50, -50, Side, Side);
        cmd.Color = Color.White;
        cmd.Transform = Matrix3x2.Identity;
        if (texture != null) cmd.Sprite = new Sprite(texture, texture.Name);
    }
}
