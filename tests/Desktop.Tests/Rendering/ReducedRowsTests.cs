/*
 * Checks the reduced copy that ReducedRows builds while a picture passes through it in strips, and
 * the blur settings PixelFilters.ReducedBlur picks for such a copy. Most tests go through Reduce,
 * which feeds a whole picture from the top down and returns the small pixels. Noise shows whether
 * light is kept, lit edges whether the last blocks are lost, and a flat colour whether partly
 * filled blocks are averaged rightly.
 */
using Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public class ReducedRowsTests
{
    /// <summary>
    /// Seeded from the size, so two calls with the same size give the same bytes and their
    /// reductions can be compared.
    /// </summary>
    private static byte[] Noise(int w, int h)
    {
        var px = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(px);
        return px;
    }

    // Dark but for its last column and last row, so that a lost edge shows.
    private static byte[] LitEdges(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x == w - 1 || y == h - 1) px.AsSpan((y * w + x) * 4, 4).Fill(255);
        return px;
    }

    /// <summary>
    /// Rows must be written in order with no gap; the last strip is shorter when the height is no
    /// multiple of rowsPerStrip. The result is copied out before the reducer is disposed.
    /// </summary>
    private static byte[] Reduce(byte[] px, int w, int h, int factor, int rowsPerStrip)
    {
        using var reduced = new ReducedRows(w, h, factor);
        for (int top = 0; top < h; top += rowsPerStrip)
        {
            int rows = Math.Min(rowsPerStrip, h - top);
            reduced.Write(top, rows, px.AsSpan(top * w * 4, rows * w * 4).ToArray());
        }
        return reduced.Result.Pixels.ToArray();
    }

    /// <summary>
    /// Sizes round up: 7 by 5 at factor 4 gives 2 by 2. The thin pictures check that neither side
    /// falls to zero, and factor 1 must keep the size.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, 1, 1)]
    [InlineData(7, 5, 4, 2, 2)]
    [InlineData(750, 800, 4, 188, 200)]
    [InlineData(3000, 3, 4, 750, 1)]
    [InlineData(3, 2000, 4, 1, 500)]
    [InlineData(9, 9, 1, 9, 9)]
    public void The_copy_is_the_size_rounded_up_and_keeps_the_pictures_light_to_its_edges(int w, int h, int factor, int sw, int sh)
    {
        var px = Noise(w, h);
        var small = Reduce(px, w, h, factor, rowsPerStrip: 3);

        Assert.Equal(sw * sh * 4, small.Length);
        // Each small pixel averages the whole pixels that map to it; summed back, the light is the picture's.
        for (int c = 0; c < 4; c++)
        {
            double whole = 0, back = 0;
            for (int i = c; i < px.Length; i += 4) whole += px[i];
            for (int i = c; i < small.Length; i += 4) back += small[i];
            // The small sum is scaled by the ratio of pixel counts, 35 / 4 for the 7 by 5 picture.
            // Partly filled edge blocks weigh a little too much in this, hence the 3% and the 255.
            back *= (double)w * h / (sw * sh);
            Assert.InRange(back, whole * 0.97 - 255, whole * 1.03 + 255);
        }
        // The lit edges reach the last small column and row, and nothing else.
        var edges = Reduce(LitEdges(w, h), w, h, factor, rowsPerStrip: 2);
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                byte a = edges[(y * sw + x) * 4 + 3];
                // One lit pixel in a full 4 by 4 block averages 255 / 16, so 15 is the least an
                // edge pixel may show.
                if (x == sw - 1 || y == sh - 1) Assert.True(a >= 255 / (factor * factor), $"edge pixel {x}, {y} is {a}");
                else Assert.Equal(0, a);
            }
    }

    [Fact]
    public void A_flat_picture_stays_flat_and_of_its_darkness_however_its_strips_fall()
    {
        // Neither side divides by 4: the last block is one column wide and three rows high. The
        // strip heights fall below a block, on it, across it and over the whole picture.
        const int w = 13, h = 11;
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (200, 101, 3, 255);
        foreach (int per in new[] { 1, 4, 5, h })
        {
            var small = Reduce(px, w, h, 4, per);
            for (int i = 0; i < small.Length; i += 4) Assert.Equal(new byte[] { 200, 101, 3, 255 }, small[i..(i + 4)]);
        }
        // Noise also shows rows added to the wrong block, which a flat picture would hide.
        Assert.Equal(Reduce(Noise(w, h), w, h, 4, 1), Reduce(Noise(w, h), w, h, 4, 5));
    }

    [Fact]
    public void Strips_go_on_unchanged_and_rows_out_of_order_are_refused()
    {
        var seen = new PreparedPixels(5, 6);
        using var reduced = new ReducedRows(5, 6, 2) { PassOn = seen };
        var px = Noise(5, 6);
        reduced.Write(0, 4, px[..(4 * 5 * 4)]);
        // Row 4 is due, so row 5 is refused. The write of row 4 that follows must still work, so a
        // refusal may not move the expected row.
        Assert.Throws<ArgumentOutOfRangeException>(() => reduced.Write(5, 1, px[(5 * 5 * 4)..]));
        reduced.Write(4, 2, px[(4 * 5 * 4)..]);
        Assert.Equal(px, seen.Pixels.ToArray());
        seen.Dispose();
    }

    [Theory]
    [InlineData(6, 3, 4, 4)]
    [InlineData(12, 3, 4, 4)]
    [InlineData(3, 3, 4, 2)]
    [InlineData(1, 3, 4, 1)]
    [InlineData(6, 3, 1, 1)]
    public void The_small_copys_blur_adds_up_to_the_whole_sizes(int radius, int passes, int largest, int factor)
    {
        var (f, r, p) = PixelFilters.ReducedBlur(radius, passes, largest);

        Assert.Equal(factor, f);
        Assert.True(p >= passes);
        // A box of radius r has variance r(r+1)/3, and passes add up. Radius 6 in 3 passes gives
        // 42, so the small blur must land between 35.7 and 48.3.
        double whole = passes * radius * (radius + 1) / 3.0;
        // Small pixels count f * f times in variance, and the last term allows for the spread of
        // reducing and stretching. Four passes of radius 1 at factor 4 would give 42.7 + 3.75 =
        // 46.4, within range.
        double made = p * r * (r + 1) / 3.0 * f * f + (f * f - 1) / 4.0;
        Assert.InRange(made, whole * 0.85, whole * 1.15);
        if (f == 1) Assert.Equal((radius, passes), (r, p));
    }
}
