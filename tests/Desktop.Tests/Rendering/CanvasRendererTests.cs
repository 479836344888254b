/*
 * Checks what the renderer puts on screen by reading pixels back. Build turns each Case into a
 * draw list, Frames renders all the lists in one run when a pixel is first asked for, and At and
 * Ink look up the result by canvas coordinates. The window tests share those frames, so none of
 * them may change a list or depend on running first. Two plain facts need no frame: they call the
 * renderer's static Same and LastCover on commands built here.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Desktop.Tests.Window;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The renderer in a real GL context, one frame per case, read back from the render target. Canvas point
/// (x, y) is pixel (375 + x, 667 − y).
/// </summary>
[Collection("window")]
public sealed class CanvasRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// A member's position is also the index of its frame, so the values must keep running from 0
    /// without gaps. A new member needs a branch in Build, or its list stays empty.
    /// </summary>
    private enum Case { Fill, HalfAlphaFill, HalfAlphaTexture, LazyHalfAlphaTexture, StackedShades, Rotated, Sliced, Clipped, Mirrored, Effect, TextLeft, TextRight, TextWrapped }

    /// <summary>
    /// Rendering waits for the first At call, so a run of only the plain facts opens no window.
    /// GetValues returns the members in ascending value order, which is what lets At index the
    /// result by (int)c.
    /// </summary>
    private static readonly Lazy<List<byte[]>> Frames = new(() =>
    {
        var lists = Enum.GetValues<Case>().Select(Build).ToList();
        return RenderHarness.Render(lists);
    });

    private static DrawList Build(Case c)
    {
        var list = new DrawList();
        switch (c)
        {
            case Case.Fill:
                // Spans x −100 to 100 and y −50 to 50, so (99, 49) is just inside and (101, 0)
                // just outside.
                Add(list, DrawKind.Fill, new RectF(-100, -50, 200, 100), Red);
                // The top 100 units of the canvas, y 567 to 667. Being off centre, it would show
                // up at the bottom if the y axis were flipped.
                Add(list, DrawKind.Fill, new RectF(-375, 567, 750, 100), Blue);
                break;
            case Case.HalfAlphaFill:
                Add(list, DrawKind.Fill, new RectF(-100, -100, 200, 200), Color.White.WithAlpha(0.5f));
                break;
            case Case.HalfAlphaTexture:
                // Colour bytes stay 255 beside alpha 128: straight alpha, not premultiplied. Over
                // black that gives 255 × 128 / 255 = 128, about the same as the half-alpha fill.
                Add(list, DrawKind.Sprite, new RectF(-100, -100, 200, 200), Color.White, Solid(4, 4, 255, 255, 255, 128));
                break;
            case Case.LazyHalfAlphaTexture:
                Add(list, DrawKind.Sprite, new RectF(-100, -100, 200, 200), Color.White, LazyHalf);
                break;
            case Case.StackedShades:
                // An opaque backdrop (drawn without blending), then two half shades on the left and one on the right.
                Add(list, DrawKind.Fill, new RectF(-375, -667, 750, 1334), Color.White);
                Add(list, DrawKind.Fill, new RectF(-375, -667, 375, 1334), Color.Black.WithAlpha(0.5f));
                // The second shade must multiply what the first left: 255 → 127.5 → 63.75 on the
                // left, while the right side stops at 127.5.
                Add(list, DrawKind.Fill, new RectF(-375, -667, 375, 1334), Color.Black.WithAlpha(0.5f));
                Add(list, DrawKind.Fill, new RectF(0, -667, 375, 1334), Color.Black.WithAlpha(0.5f));
                break;
            case Case.Rotated:
                // A quarter turn sends (x, y) to (−y, x), so the flat 200 × 20 bar becomes an
                // upright one, 20 wide and 200 high.
                Add(list, DrawKind.Fill, new RectF(-100, -10, 200, 20), Red, transform: Matrix3x2.CreateRotation(MathF.PI / 2));
                break;
            case Case.Sliced:
            {
                // A 30 × 30 frame: red border 10 wide, blue middle.
                var px = new byte[30 * 30 * 4];
                for (int y = 0; y < 30; y++)
                for (int x = 0; x < 30; x++)
                {
                    bool border = x < 10 || x >= 20 || y < 10 || y >= 20;
                    // Picks the byte within the RGBA pixel: offset 0 is red for the border, offset
                    // 2 is blue for the middle.
                    px[(y * 30 + x) * 4 + (border ? 0 : 2)] = 255;
                    px[(y * 30 + x) * 4 + 3] = 255;
                }
                var tex = new Texture(30, 30, px, "frame");
                var sprite = new Sprite(tex, "frame") { Border = (10, 10, 10, 10) };
                // Ten times the frame's width but only 3.3 times its height. Plain stretching
                // would make the side borders 100 wide, so the test can tell slicing from scaling.
                ref var cmd = ref Add(list, DrawKind.SlicedSprite, new RectF(-150, -50, 300, 100), Color.White);
                cmd.Sprite = sprite;
                break;
            }
            case Case.Clipped:
                ref var clipped = ref Add(list, DrawKind.Fill, new RectF(-200, -200, 400, 400), Red);
                // Covers only a quarter of what lies around the origin, leaving points that are
                // inside the fill but outside the clip on both axes.
                clipped.Clip = new RectF(0, 0, 100, 100);
                break;
            case Case.Mirrored:
            {
                // Left half red, right half blue, drawn with x mirrored.
                var px = new byte[2 * 1 * 4];
                // Two RGBA pixels: bytes 0 and 3 make the left one opaque red, bytes 6 and 7 the
                // right one opaque blue.
                px[0] = 255; px[3] = 255; px[6] = 255; px[7] = 255;
                Add(list, DrawKind.Sprite, new RectF(-100, -50, 200, 100), Color.White, new Texture(2, 1, px, "halves"),
                    Matrix3x2.CreateScale(-1, 1));
                break;
            }
            case Case.Effect:
            {
                // A fine checkerboard: the blur should smooth it into a flat, darker grey.
                var px = new byte[64 * 64 * 4];
                for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // Squares of 2 × 2 pixels: x = 0 and 1 give 255 in the top row, x = 2 and 3
                    // give 0, and the pattern shifts every second row.
                    byte v = (byte)(((x / 2) + (y / 2)) % 2 == 0 ? 255 : 0);
                    int i = (y * 64 + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = v;
                    px[i + 3] = 255;
                }
                var tex = new Texture(64, 64, px, "checker");
                // The rectangle has the texture's own size, 64 × 64, so the squares are not scaled
                // and any loss of contrast in the other copy comes from the effect.
                ref var clean = ref Add(list, DrawKind.Sprite, new RectF(-300, -32, 64, 64), Color.White, tex);
                ref var dark = ref Add(list, DrawKind.Sprite, new RectF(100, -32, 64, 64), Color.White, tex);
                dark.Effect = 1;
                break;
            }
            case Case.TextLeft or Case.TextRight:
            {
                // Two characters of size 40 take roughly 80 of the 600 units, leaving the far end
                // of the box empty whichever side the text is aligned to.
                ref var t = ref Add(list, DrawKind.Text, new RectF(-300, 0, 600, 60), Color.White);
                t.Text = "証拠";
                t.FontSize = 40;
                t.Align = c == Case.TextLeft ? TextAlign.UpperLeft : TextAlign.UpperRight;
                break;
            }
            case Case.TextWrapped:
            {
                // The 22 characters need five rows at five to a row, and the box is high enough
                // for ten rows of 40.
                ref var t = ref Add(list, DrawKind.Text, new RectF(-100, -200, 200, 400), Color.White);
                t.Text = "犯人が部屋に入った証拠はどこにあるのだろうか";
                t.FontSize = 40;
                t.Wrap = true;
                t.Align = TextAlign.UpperLeft;
                break;
            }
        }
        return list;
    }

    /// <summary>
    /// Appends a command and returns a reference to it rather than a copy, so a caller can set the
    /// fields that have no parameter here, such as Clip or Effect, directly on the command in the
    /// list.
    /// </summary>
    private static ref DrawCommand Add(DrawList list, DrawKind kind, RectF rect, Color color, Texture? texture = null, Matrix3x2? transform = null)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Rect = rect;
        cmd.Color = color;
        // The default Matrix3x2 is all zeros and would collapse every shape to a point, so
        // identity has to be set explicitly.
        cmd.Transform = transform ?? Matrix3x2.Identity;
        if (texture != null) cmd.Sprite = new Sprite(texture, texture.Name);
        return ref cmd;
    }

    private static Texture Solid(int w, int h, byte r, byte g, byte b, byte a)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(w, h, px, "solid");
    }

    // A picture as the asset store gives it: decoded on demand, and let go once uploaded.
    private static int _lazyDecodes;
    /// <summary>
    /// Shared by the whole class and drawn by a single case, so the decode count stays meaningful
    /// only as long as Frames is rendered once.
    /// </summary>
    private static readonly Texture LazyHalf = new(4, 4, () =>
    {
        _lazyDecodes++;
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = 128; }
        return px;
    }, "lazy");

    /// <summary>
    /// Reads one pixel without its alpha. Canvas (0, 0) is pixel (375, 667), byte (667 × 750 + 375)
    /// × 4 = 2,002,500. Rows run from the top, so y = 667 is row 0 and y must stay above −667; x
    /// must stay below 375.
    /// </summary>
    private static (byte R, byte G, byte B) At(Case c, float canvasX, float canvasY)
    {
        var px = Frames.Value[(int)c];
        int x = (int)(375 + canvasX), y = (int)(667 - canvasY);
        int i = (y * 750 + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>Bright pixels in a canvas rectangle.</summary>
    private static int Ink(Case c, RectF r)
    {
        // Red alone is enough because the text is white on black. Steps are one unit and the upper
        // edges are excluded, so neighbouring rectangles never count a pixel twice.
        int n = 0;
        for (float y = r.Y; y < r.YMax; y++)
        for (float x = r.X; x < r.XMax; x++)
            if (At(c, x, y).R > 128) n++;
        return n;
    }

    [WindowFact]
    public void Fills_land_where_the_canvas_says_with_y_up()
    {
        Assert.Equal((255, 0, 0), At(Case.Fill, 0, 0));
        Assert.Equal((255, 0, 0), At(Case.Fill, 99, 49));
        Assert.Equal((0, 0, 0), At(Case.Fill, 101, 0));
        // The strip must be at the top and absent from the bottom; the centred red fill alone
        // would look the same with y upside down.
        Assert.Equal((0, 0, 255), At(Case.Fill, 0, 600));
        Assert.Equal((0, 0, 0), At(Case.Fill, 0, -600));
    }

    [WindowFact]
    public void Straight_alpha_blends_to_half_for_fills_and_pictures()
    {
        // Exact half is 127.5; the range leaves eight levels either way for rounding.
        Assert.InRange(At(Case.HalfAlphaFill, 0, 0).R, 120, 136);
        Assert.InRange(At(Case.HalfAlphaTexture, 0, 0).R, 120, 136);
    }

    [WindowFact]
    public void A_picture_from_a_file_is_premultiplied_in_place_uploaded_once_and_its_pixels_let_go()
    {
        // Has to come first: reading the pixel forces the rendering, without which the decode
        // count and texture state below would still be untouched.
        Assert.InRange(At(Case.LazyHalfAlphaTexture, 0, 0).R, 120, 136);
        Assert.Equal(1, _lazyDecodes);
        Assert.False(LazyHalf.HoldsPixels);
        // IsOpaque can also be null while the answer is unknown, and this assertion fails on null.
        // Drawing must therefore have settled it from the alpha of 128.
        Assert.False(LazyHalf.IsOpaque);
    }

    // A frame that draws the same as the last is not drawn again: every field of a command must count.
    [Fact]
    public void Two_commands_are_the_same_only_when_every_field_is()
    {
        // One texture serves all the commands, so a difference in Sprite below comes from the
        // Sprite object and not from its picture.
        var texture = Solid(1, 1, 0, 0, 0, 255);
        DrawCommand Base() => new()
        {
            Kind = DrawKind.Sprite, Transform = Matrix3x2.Identity, Rect = new RectF(0, 0, 10, 10), Color = Red,
            Sprite = new Sprite(texture, "a"), Uv = new RectF(0, 0, 1, 1), Text = "証拠", FontSize = 30,
            Align = TextAlign.MiddleLeft, Wrap = true, LineSpacing = 1, Effect = 0, Clip = null,
        };
        var a = Base();
        var copy = Base();
        // Base makes a new Sprite on each call and sprites count as the same only by reference, so
        // the copy has to borrow this one.
        copy.Sprite = a.Sprite;
        // A separate string object with equal characters: text must be compared by content, not by
        // reference.
        copy.Text = new string("証拠".AsSpan());
        Assert.True(Desktop.Rendering.CanvasRenderer.Same(a, copy));

        // Each change takes an array because DrawCommand is a struct: passed by itself, it would
        // be altered as a copy and the caller would see no difference.
        var changes = new Dictionary<string, Action<DrawCommand[]>>
        {
            [nameof(DrawCommand.Kind)] = c => c[0].Kind = DrawKind.Fill,
            [nameof(DrawCommand.Transform)] = c => c[0].Transform = Matrix3x2.CreateTranslation(1, 0),
            [nameof(DrawCommand.Rect)] = c => c[0].Rect = new RectF(0, 0, 10, 11),
            [nameof(DrawCommand.Color)] = c => c[0].Color = Blue,
            [nameof(DrawCommand.Sprite)] = c => c[0].Sprite = new Sprite(texture, "a"),
            [nameof(DrawCommand.Uv)] = c => c[0].Uv = new RectF(0, 0, 1, 0.5f),
            [nameof(DrawCommand.Text)] = c => c[0].Text = "証言",
            [nameof(DrawCommand.FontSize)] = c => c[0].FontSize = 31,
            [nameof(DrawCommand.Align)] = c => c[0].Align = TextAlign.MiddleRight,
            [nameof(DrawCommand.Wrap)] = c => c[0].Wrap = false,
            [nameof(DrawCommand.LineSpacing)] = c => c[0].LineSpacing = 1.2f,
            [nameof(DrawCommand.Effect)] = c => c[0].Effect = 0.5f,
            [nameof(DrawCommand.Clip)] = c => c[0].Clip = new RectF(0, 0, 5, 5),
        };
        // Compares the public fields found by reflection with the keys, so a field added to
        // DrawCommand fails here until it has its own change.
        Assert.Equal(typeof(DrawCommand).GetFields().Select(f => f.Name).Order(), changes.Keys.Order());
        foreach (var (field, change) in changes)
        {
            var changed = new[] { Base() };
            // Without the shared sprite every command would already differ from a, and the test
            // would pass even if Same ignored the field in question.
            changed[0].Sprite = a.Sprite;
            change(changed);
            Assert.False(Desktop.Rendering.CanvasRenderer.Same(a, changed[0]), field);
        }
    }

    [WindowFact]
    public void Stacked_shades_darken_as_each_would_over_a_backdrop_written_whole()
    {
        Assert.InRange(At(Case.StackedShades, -100, 0).R, 60, 68);
        Assert.InRange(At(Case.StackedShades, 100, 0).R, 124, 132);
    }

    [Fact]
    public void Drawing_starts_at_the_last_opaque_picture_or_fill_that_covers_the_whole_canvas()
    {
        // The flag is set by hand and the pixels have zero alpha, so the expected index shows that
        // LastCover goes by IsOpaque.
        var opaque = new Texture(2, 2, () => new byte[16], "bg") { IsOpaque = true };
        var unknown = new Texture(2, 2, () => new byte[16], "new") { IsOpaque = null };
        var full = new RectF(-375, -667, 750, 1334);
        // Gives the index where drawing may start. 0 means that nothing covers the canvas, or that
        // the first command does.
        int From(params (DrawKind Kind, RectF Rect, Color Color, Texture? Texture)[] cmds)
        {
            var list = new DrawList();
            foreach (var (kind, rect, color, texture) in cmds) Add(list, kind, rect, color, texture);
            return Desktop.Rendering.CanvasRenderer.LastCover(list.Items);
        }
        // Put first in each list so that a real cover never sits at index 0 and cannot be confused
        // with finding none.
        var small = (DrawKind.Fill, new RectF(0, 0, 10, 10), Red, (Texture?)null);

        Assert.Equal(1, From(small, (DrawKind.Sprite, full, Color.White, opaque), small));
        // With two covers the later one wins, since it hides the earlier.
        Assert.Equal(2, From(small, (DrawKind.Sprite, full, Color.White, opaque), (DrawKind.Fill, full, Blue, null), small));
        // None of these three may count as a cover: opacity not yet known, a tint that lets 10%
        // through, and a rectangle from y −600 to 667 that leaves the lowest 67 units bare.
        Assert.Equal(0, From(small, (DrawKind.Sprite, full, Color.White, unknown), small));
        Assert.Equal(0, From(small, (DrawKind.Sprite, full, Color.White.WithAlpha(0.9f), opaque), small));
        Assert.Equal(0, From(small, (DrawKind.Sprite, new RectF(-375, -600, 750, 1267), Color.White, opaque), small));
    }

    [WindowFact]
    public void Rotation_turns_the_rectangle_about_its_origin()
    {
        Assert.Equal((255, 0, 0), At(Case.Rotated, 0, 90));
        // Inside the bar before the turn, so it would still be red if the transform were ignored.
        Assert.Equal((0, 0, 0), At(Case.Rotated, 90, 0));
    }

    [WindowFact]
    public void Nine_slices_keep_the_border_width_and_stretch_the_middle()
    {
        Assert.Equal((255, 0, 0), At(Case.Sliced, -145, 0));
        Assert.Equal((255, 0, 0), At(Case.Sliced, 0, 45));
        // Only 15 units in from the left edge and already blue: the border ends at −140.
        Assert.Equal((0, 0, 255), At(Case.Sliced, -135, 0));
        Assert.Equal((0, 0, 255), At(Case.Sliced, 0, 0));
        Assert.Equal((0, 0, 255), At(Case.Sliced, 135, 35));
    }

    [WindowFact]
    public void Clip_cuts_drawing_to_its_rectangle()
    {
        Assert.Equal((255, 0, 0), At(Case.Clipped, 50, 50));
        Assert.Equal((0, 0, 0), At(Case.Clipped, -50, -50));
        Assert.Equal((0, 0, 0), At(Case.Clipped, 150, 50));
    }

    [WindowFact]
    public void A_mirrored_transform_flips_the_picture()
    {
        // Points 80 units out stay clear of the seam at x = 0, where filtering may mix the two
        // colours.
        Assert.True(At(Case.Mirrored, -80, 0).B > 200, "the right half of the picture shows on the left");
        Assert.True(At(Case.Mirrored, 80, 0).R > 200);
    }

    [WindowFact]
    public void The_effect_draws_the_picture_blurred_and_dark()
    {
        // Both samples start 10 units into their copy and take 16 pixels, four full periods of the
        // pattern, so their averages can be compared.
        var clean = Enumerable.Range(0, 16).Select(i => (int)At(Case.Effect, -290 + i, 0).R).ToList();
        var dark = Enumerable.Range(0, 16).Select(i => (int)At(Case.Effect, 110 + i, 0).R).ToList();
        Assert.True(clean.Max() - clean.Min() > 200, "the clean checkerboard keeps its contrast");
        Assert.True(dark.Max() - dark.Min() < 40, "blurred flat");
        // Blurring alone would keep the average near 127; falling below 0.6 of it, about 76, takes
        // real darkening.
        Assert.True(dark.Average() < clean.Average() * 0.6, "and darker");
    }

    [WindowFact]
    public void Text_is_drawn_at_its_alignment_and_wraps_into_lines()
    {
        Assert.True(Ink(Case.TextLeft, new RectF(-300, 0, 120, 60)) > 100);
        Assert.Equal(0, Ink(Case.TextLeft, new RectF(180, 0, 120, 60)));
        Assert.True(Ink(Case.TextRight, new RectF(180, 0, 120, 60)) > 100);
        Assert.Equal(0, Ink(Case.TextRight, new RectF(-300, 0, 120, 60)));

        // Five characters of 40 fit a 200-wide box: the text takes several rows and never leaves the box sideways.
        int rowsWithInk = 0;
        // Walks the box from top to bottom in ten bands of 40. More than 20 bright pixels are
        // needed, so a stray edge does not count as a row.
        for (float top = 200; top > -200; top -= 40)
            if (Ink(Case.TextWrapped, new RectF(-100, top - 40, 200, 40)) > 20) rowsWithInk++;
        // Five rows are expected; one more or less is allowed because the font's line height need
        // not match the bands.
        Assert.InRange(rowsWithInk, 4, 6);
        // Starts two units beyond the box's right edge at 100, leaving room for soft glyph edges.
        Assert.Equal(0, Ink(Case.TextWrapped, new RectF(102, -200, 60, 400)));
    }
}
