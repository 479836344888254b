namespace Engine.Rendering;

/// <summary>Straight alpha to premultiplied, which the sprite batch's blending expects; one formula for every path, so the same picture gives the same bytes.</summary>
public static class Premultiplied
{
    /// <summary>Premultiplies the pixels in place; true when every pixel is opaque.</summary>
    public static bool InPlace(Span<byte> rgba)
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

    /// <summary>Rows in one strip: small enough to stay off the large-object heap (85,000 bytes), at least one.</summary>
    public static int RowsPerStrip(int width) => Math.Max(1, 64 * 1024 / (width * 4));

    /// <summary>
    /// Straight pixels held whole (made in memory, or decoded by the general decoder) written to the sink
    /// premultiplied, a strip at a time, leaving them as they are; true when every pixel is opaque.
    /// </summary>
    public static bool WriteStrips(ReadOnlySpan<byte> rgba, int width, int height, IRowSink sink)
    {
        int per = RowsPerStrip(width), stride = width * 4;
        var strip = System.Buffers.ArrayPool<byte>.Shared.Rent(per * stride);
        try
        {
            bool opaque = true;
            for (int top = 0; top < height; top += per)
            {
                int rows = Math.Min(per, height - top);
                var span = strip.AsSpan(0, rows * stride);
                rgba.Slice(top * stride, rows * stride).CopyTo(span);
                opaque &= InPlace(span);
                sink.Write(top, rows, strip);
            }
            return opaque;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(strip);
        }
    }
}
