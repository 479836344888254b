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
    public static bool PremultiplyInPlace(Span<byte> rgba)
    {
        bool opaque = true;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return opaque;
    }

    /// <summary>
    /// The picture darkened and blurred, premultiplied: what the illustration effect shows at full
    /// strength. Box blurs repeated <paramref name="passes"/> times come close to a gaussian; blurring
    /// premultiplied values keeps transparent edges from bleeding dark fringes.
    /// </summary>
    public static byte[] DarkenedBlur(byte[] rgba, int width, int height, int radius, int passes, float brightness) =>
        DarkenedBlurOfPremultiplied(Premultiply(rgba), width, height, radius, passes, brightness);

    /// <summary><see cref="DarkenedBlur"/> of pixels that are premultiplied already (read back from the GPU copy).</summary>
    public static byte[] DarkenedBlurOfPremultiplied(byte[] pm, int width, int height, int radius, int passes, float brightness)
    {
        var a = new float[pm.Length];
        for (int i = 0; i < pm.Length; i++) a[i] = pm[i];
        var b = new float[pm.Length];
        radius = Math.Max(0, radius);
        for (int pass = 0; pass < passes && radius > 0; pass++)
        {
            BoxBlur(a, b, width, height, radius, horizontal: true);
            BoxBlur(b, a, width, height, radius, horizontal: false);
        }

        var result = new byte[pm.Length];
        for (int i = 0; i < result.Length; i += 4)
        {
            for (int c = 0; c < 3; c++) result[i + c] = ToByte(a[i + c] * brightness);
            result[i + 3] = ToByte(a[i + 3]);
        }
        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    // Running-sum box blur along one axis; the edge pixels repeat outward so borders do not darken.
    private static void BoxBlur(float[] src, float[] dst, int width, int height, int radius, bool horizontal)
    {
        int lines = horizontal ? height : width;
        int length = horizontal ? width : height;
        int stride = horizontal ? 4 : width * 4;
        float inv = 1f / (2 * radius + 1);
        Span<float> sum = stackalloc float[4];
        for (int line = 0; line < lines; line++)
        {
            int origin = horizontal ? line * width * 4 : line * 4;
            sum.Clear();
            for (int k = -radius; k <= radius; k++)
            {
                int idx = origin + Math.Clamp(k, 0, length - 1) * stride;
                for (int c = 0; c < 4; c++) sum[c] += src[idx + c];
            }
            for (int x = 0; x < length; x++)
            {
                int o = origin + x * stride;
                for (int c = 0; c < 4; c++) dst[o + c] = sum[c] * inv;
                int outIdx = origin + Math.Clamp(x - radius, 0, length - 1) * stride;
                int inIdx = origin + Math.Clamp(x + radius + 1, 0, length - 1) * stride;
                for (int c = 0; c < 4; c++) sum[c] += src[inIdx + c] - src[outIdx + c];
            }
        }
    }
}
