using System.Numerics;
using Desktop.Tests.Window;
using Engine.Rendering;
using Engine.Scene;

namespace Desktop.Tests.Rendering;

/// <summary>Pictures written to the GPU a strip of rows at a time.</summary>
[Collection("window")]
public sealed class PictureUploadTests
{
    private const int Width = 750, Height = 100;

    [WindowFact]
    public void A_picture_whose_file_breaks_part_way_is_transparent_not_half_drawn()
    {
        var red = Enumerable.Range(0, Width * Height).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();
        var whole = Rows("whole", red, breaksAfter: int.MaxValue);
        var broken = Rows("broken", red, breaksAfter: 1);
        var first = new DrawList();
        Add(first, whole);
        var second = new DrawList();
        Add(second, broken);

        var frames = RenderHarness.Render([first, second]);

        // Canvas (0, 0) is the middle of the picture; its top rows are canvas y 50, pixel row 617.
        int middle = (667 * 750 + 375) * 4, top = (618 * 750 + 375) * 4;
        Assert.Equal([255, 0, 0], frames[0][middle..(middle + 3)]);
        Assert.Equal([0, 0, 0], frames[1][middle..(middle + 3)]);
        Assert.Equal([0, 0, 0], frames[1][top..(top + 3)]);
        Assert.Equal((true, false), (whole.IsOpaque, broken.IsOpaque));
    }

    [WindowFact]
    public void The_blurred_copy_of_a_picture_from_its_file_is_the_one_made_from_its_gpu_copy()
    {
        var pixels = Enumerable.Range(0, Width * Height)
            .SelectMany(i => new[] { (byte)(i % Width / 3), (byte)(i / Width * 2), (byte)(i * 7 % 256), (byte)(i % 5 == 0 ? 128 : 255) }).ToArray();
        // One first drawn with the effect (one decode for both copies), one first drawn plain (decoded again for the blur).
        Texture effectFirst = Rows("effect first", pixels, breaksAfter: int.MaxValue), plainFirst = Rows("plain first", pixels, breaksAfter: int.MaxValue);
        var made = new Texture(Width, Height, (byte[])pixels.Clone(), "made");
        var lists = new[] { (effectFirst, 1f), (made, 1f), (plainFirst, 0f), (plainFirst, 1f), (effectFirst, 0f), (made, 0f) }.Select(d =>
        {
            var list = new DrawList();
            Add(list, d.Item1, d.Item2);
            return list;
        }).ToList();

        var frames = RenderHarness.Render(lists);

        Assert.Equal(frames[1], frames[0]);
        Assert.Equal(frames[1], frames[3]);
        Assert.Equal(frames[5], frames[4]);
        Assert.Equal(frames[5], frames[2]);
    }

    [WindowTheory]
    [InlineData("illust/stage/case01_before")]
    [InlineData("illust/stage/case06_after")]
    public void The_blurred_copy_drawn_stretched_looks_as_the_whole_size_blur_does(string path)
    {
        var store = new Engine.Assets.AssetStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLog());
        var picture = store.LoadTexture(path);
        var list = new DrawList();
        Add(list, picture, effect: 1, height: picture.Height);

        var frame = RenderHarness.Render([list])[0];

        // At full strength the opaque blurred copy covers the picture: what shows is the blur alone, and the
        // same picture blurred whole is what it stands for. Within a few pixels of the border the whole blur
        // repeats the outermost pixel itself, the small one its block: close, not the same.
        var whole = Desktop.Rendering.PixelFilters.DarkenedBlur(picture.Rgba, picture.Width, picture.Height, radius: 6, passes: 3, brightness: 0.35f);
        int top = 667 - picture.Height / 2, inside = 0, border = 0;
        long total = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(frame[((top + y) * 750 + x) * 4 + c] - whole[(y * picture.Width + x) * 4 + c]);
                    total += d;
                    if (Math.Min(Math.Min(x, y), Math.Min(picture.Width - 1 - x, picture.Height - 1 - y)) < 8) border = Math.Max(border, d);
                    else inside = Math.Max(inside, d);
                }
        Assert.InRange(inside, 0, 6);
        Assert.InRange(border, 0, 16);
        Assert.InRange(total / (3.0 * picture.Width * picture.Height), 0, 0.5);
    }

    [WindowFact]
    public void A_picture_whose_file_breaks_shows_no_blurred_copy_either()
    {
        var red = Enumerable.Range(0, Width * Height).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();
        var list = new DrawList();
        Add(list, Rows("broken", red, breaksAfter: 3), effect: 1);

        var frame = RenderHarness.Render([list])[0];

        // Transparent, clean and blurred: the black the canvas was cleared to, row by row.
        for (int y = 617; y < 617 + Height; y++)
            for (int x = 0; x < 750; x++)
                Assert.Equal([0, 0, 0], frame[((y * 750 + x) * 4)..((y * 750 + x) * 4 + 3)]);
    }

    // A picture that writes its strips from straight pixels, as a file would, and stops after so many.
    private static Texture Rows(string name, byte[] straight, int breaksAfter) =>
        new(Width, Height, () => null, (IRowSink sink, out bool opaque) =>
        {
            opaque = true;
            int per = Premultiplied.RowsPerStrip(Width), strips = 0;
            for (int top = 0; top < Height; top += per)
            {
                if (strips++ == breaksAfter) return false;
                int rows = Math.Min(per, Height - top);
                var strip = straight.AsSpan(top * Width * 4, rows * Width * 4).ToArray();
                opaque &= Premultiplied.InPlace(strip);
                sink.Write(top, rows, strip);
            }
            return true;
        }, name);

    private static void Add(DrawList list, Texture texture, float effect = 0, int height = Height)
    {
        ref var cmd = ref list.Add();
        cmd.Effect = effect;
        cmd.Kind = DrawKind.Sprite;
        cmd.Rect = new RectF(-Width / 2f, -height / 2f, Width, height);
        cmd.Color = Color.White;
        cmd.Transform = Matrix3x2.Identity;
        cmd.Sprite = new Sprite(texture, texture.Name);
    }
}
