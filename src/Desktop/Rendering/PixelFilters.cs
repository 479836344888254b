using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>CPU work on RGBA pixels before they go to the graphics card.</summary>
public static class PixelFilters
{
    /// <summary>Straight alpha to premultiplied, which the sprite batch's blending expects.</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var result = (byte[])rgba.Clone();
        PremultiplyInPlace(result);
        return result;
    }

    /// <summary>The same, over the caller's own pixels, for pictures whose straight copy is not kept; true when every pixel is opaque.</summary>
    public static bool PremultiplyInPlace(Span<byte> rgba) => Premultiplied.InPlace(rgba);

    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>
    /// The picture darkened and blurred, premultiplied: what the illustration effect shows at full
    /// strength. Box blurs repeated <paramref name="passes"/> times come close to a gaussian; blurring
    /// premultiplied values keeps transparent edges from bleeding dark fringes.
    /// </summary>
    public static byte[] DarkenedBlur(byte[] rgba, int width, int height, int radius, int passes, float brightness) =>
        DarkenedBlurOfPremultiplied(Premultiply(rgba), width, height, radius, passes, brightness);

    /// <summary><see cref="DarkenedBlur"/> of pixels that are premultiplied already, written over them.</summary>
    public static byte[] DarkenedBlurOfPremultiplied(byte[] pm, int width, int height, int radius, int passes, float brightness)
    {
        DarkenedBlurInPlace(pm, width, height, radius, passes, brightness);
        return pm;
    }

    /// <summary>
    /// The same over pixels anywhere (a picture decoded outside the managed heap). One channel at a time: the
    /// channels blur independently, and a picture the size of the canvas then needs two planes of floats
    /// beside it rather than two whole pictures of them; the planes are native too, freed on return.
    /// </summary>
    public static unsafe void DarkenedBlurInPlace(Span<byte> pm, int width, int height, int radius, int passes, float brightness)
    {
        int count = width * height;
        var planes = (float*)NativeMemory.Alloc((nuint)count * 2, sizeof(float));
        try
        {
            var a = new Span<float>(planes, count);
            var b = new Span<float>(planes + count, count);
            radius = Math.Max(0, radius);
            for (int c = 0; c < 4; c++)
            {
                for (int i = 0; i < count; i++) a[i] = pm[i * 4 + c];
                for (int pass = 0; pass < passes && radius > 0; pass++)
                {
                    BoxBlur(a, b, width, height, radius, horizontal: true);
                    BoxBlur(b, a, width, height, radius, horizontal: false);
                }
                float scale = c < 3 ? brightness : 1f;
                for (int i = 0; i < count; i++) pm[i * 4 + c] = c < 3 ? ToByte(a[i] * scale) : ToByte(a[i]);
            }
        }
        finally
        {
            NativeMemory.Free(planes);
        }
    }

    /// <summary>
    /// How to make the same blur on a copy reduced by a factor up to <paramref name="largestFactor"/>: the
    /// factor, and the radius and passes over the small copy. A box blur's passes add up their variances
    /// (passes × r(r + 1) / 3 for radius r); the block averages and the stretch back with linear filtering
    /// add about (f² − 1) / 4 of their own, so the small copy's blur is what is left, in small pixels. A
    /// factor is taken only while that is still at least a radius-1 blur thrice, so a small thumbnail is
    /// blurred whole, as before.
    /// </summary>
    public static (int Factor, int Radius, int Passes) ReducedBlur(int radius, int passes, int largestFactor)
    {
        double whole = passes * radius * (radius + 1) / 3.0;
        for (int f = Math.Max(1, largestFactor); f > 1; f--)
        {
            double left = (whole - (f * f - 1) / 4.0) / (f * f);
            if (left < 2) continue;
            // The nearest blur of at least as many passes (a box thrice is close to a gaussian already).
            (int r, int p) best = (1, passes);
            double miss = double.MaxValue;
            for (int p = passes; p <= passes + 3; p++)
                for (int r = 1; r <= radius; r++)
                {
                    double m = Math.Abs(p * r * (r + 1) / 3.0 - left);
                    if (m < miss - 1e-9) (best, miss) = ((r, p), m);
                }
            return (f, best.r, best.p);
        }
        return (1, radius, passes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    // Running-sum box blur of one channel along one axis; the edge pixels repeat outward so borders do not darken.
    private static void BoxBlur(ReadOnlySpan<float> src, Span<float> dst, int width, int height, int radius, bool horizontal)
    {
        int lines = horizontal ? height : width;
        int length = horizontal ? width : height;
        int stride = horizontal ? 1 : width;
        float inv = 1f / (2 * radius + 1);
        for (int line = 0; line < lines; line++)
        {
            int origin = horizontal ? line * width : line;
            float sum = 0;
            for (int k = -radius; k <= radius; k++) sum += src[origin + Math.Clamp(k, 0, length - 1) * stride];
            for (int x = 0; x < length; x++)
            {
                dst[origin + x * stride] = sum * inv;
                int outIdx = origin + Math.Clamp(x - radius, 0, length - 1) * stride;
                int inIdx = origin + Math.Clamp(x + radius + 1, 0, length - 1) * stride;
                sum += src[inIdx] - src[outIdx];
            }
        }
    }
}
