/*
 * Tests PixelFilters on tiny RGBA pictures whose right answers can be worked out by hand.
 * Premultiply is checked against rounded arithmetic; DarkenedBlur is checked first on a flat
 * picture, where only the darkening may show, and then on a single lit point, where only the
 * spreading may show.
 */
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class PixelFiltersTests
{
    private static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }

    /// <summary>
    /// Rounded, not cut off: 200 at alpha 128 is 100.39 and becomes 100. Alpha itself passes
    /// through, and alpha 0 clears the colour.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255)]
    [InlineData(200, 100, 50, 128)]
    [InlineData(255, 255, 255, 0)]
    public void Premultiply_scales_colour_by_alpha(byte r, byte g, byte b, byte a)
    {
        var px = PixelFilters.Premultiply([r, g, b, a]);
        Assert.Equal(new[] { (byte)Math.Round(r * a / 255.0), (byte)Math.Round(g * a / 255.0), (byte)Math.Round(b * a / 255.0), a }, px);
    }

    [Fact]
    public void Blur_of_a_flat_picture_is_flat_and_darkened_up_to_the_edges()
    {
        // Brightness halves the colour but leaves alpha at 255. A blur that counted emptiness
        // beyond the border would fail at the edge pixels.
        var px = PixelFilters.DarkenedBlur(Solid(20, 12, 200, 100, 40, 255), 20, 12, radius: 4, passes: 3, brightness: 0.5f);
        for (int i = 0; i < px.Length; i += 4)
            Assert.Equal(new byte[] { 100, 50, 20, 255 }, px[i..(i + 4)]);
    }

    [Fact]
    public void Blur_spreads_a_point_and_keeps_its_light()
    {
        // Two passes of radius 2 reach 4 pixels from the centre at 7, so no light falls off the
        // 15-pixel picture. The 40 either way leaves room for rounding.
        const int n = 15;
        var src = Solid(n, n, 0, 0, 0, 0);
        int centre = (7 * n + 7) * 4;
        src[centre] = src[centre + 1] = src[centre + 2] = src[centre + 3] = 255;
        var px = PixelFilters.DarkenedBlur(src, n, n, radius: 2, passes: 2, brightness: 1f);

        Assert.True(px[centre + 3] < 255 && px[centre + 3] > 0);
        Assert.True(px[((7 * n) + 9) * 4 + 3] > 0, "the light reaches the neighbours");
        long alpha = 0;
        for (int i = 3; i < px.Length; i += 4) alpha += px[i];
        Assert.InRange(alpha, 255 - 40, 255 + 40);
        // Premultiplied: no colour without coverage, so transparent edges get no dark fringe.
        for (int i = 0; i < px.Length; i += 4) Assert.True(px[i] <= px[i + 3]);
    }
}
