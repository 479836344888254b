using System.Runtime.InteropServices;
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// Makes a picture from bytes that came over the network, with the decoder the packaged pictures use
/// (PNG and JPEG, straight-alpha RGBA). The size is read from the header first, so a small file that claims
/// a huge picture is refused before any pixels are allocated. <see cref="TryWriteRows"/> is the one way a
/// picture's file, packaged or downloaded, becomes the premultiplied pixels an upload takes.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Larger than any picture the game ships or shows (the canvas is 750 × 1334).</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    public const int MaxSide = 4096;

    /// <summary>The picture as a whole-texture sprite, or null with the reason in <paramref name="error"/>.</summary>
    public static Sprite? TryDecodeSprite(byte[] bytes, string name, out string error)
    {
        var texture = TryDecode(bytes, name, out error);
        return texture == null ? null : new Sprite(texture, name);
    }

    public static Texture? TryDecode(byte[] bytes, string name, out string error)
    {
        if (bytes.Length == 0)
        {
            error = "no data";
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes, more than {MaxBytes}";
            return null;
        }
        if (!JpegSegmentsFit(bytes))
        {
            error = "a JPEG whose header runs past the end of the file";
            return null;
        }
        int w, h;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null)
                {
                    error = "not a picture the decoder knows";
                    return null;
                }
                (w, h) = (info.Value.Width, info.Value.Height);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
                {
                    error = $"{w}x{h} pixels, outside 1..{MaxSide} a side";
                    return null;
                }
            }
            // The file is far smaller than its pixels: a copy of it kept makes them again, so the pixels need
            // not stay in memory beside the GPU copy while the picture is shown.
            var file = bytes.ToArray();
            var texture = new Texture(w, h, () => DecodeAgain(file), Rows(file, w, h), name);
            // Decoded here, off the drawing thread, which also finds a broken file before it is shown; held
            // outside the managed heap until the upload.
            var pixels = new PreparedPixels(w, h);
            if (!TryWriteRows(file, w, h, pixels, out bool opaque, out error))
            {
                pixels.Dispose();
                return null;
            }
            pixels.Opaque = opaque;
            texture.UsePrepared(pixels);
            return texture;
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with a bare Exception, at times with a message of NULs.
            error = Readable(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The picture in <paramref name="file"/> written premultiplied to <paramref name="sink"/>, top to bottom:
    /// the builder's PNGs a strip of rows at a time straight from the file, anything else (other PNG forms,
    /// JPEGs) decoded whole by the general decoder first. False with the reason when the file is broken or is
    /// not of the size the picture was given; strips written before a break are then not to be shown.
    /// </summary>
    public static bool TryWriteRows(ReadOnlyMemory<byte> file, int width, int height, IRowSink sink, out bool opaque, out string error)
    {
        opaque = false;
        if (PngStrips.IsOwnForm(file.Span, out int w, out int h))
        {
            if ((w, h) != (width, height))
            {
                error = $"the file is now {w}x{h} pixels, not {width}x{height}";
                return false;
            }
            return PngStrips.TryWrite(file, sink, out opaque, out error);
        }
        if (!JpegSegmentsFit(file.Span))
        {
            error = "a JPEG whose header runs past the end of the file";
            return false;
        }
        try
        {
            // The general decoder takes an array of the file's length: a downloaded file is one already.
            var whole = MemoryMarshal.TryGetArray(file, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
                ? segment.Array : file.ToArray();
            var image = ImageResult.FromMemory(whole, ColorComponents.RedGreenBlueAlpha);
            if ((image.Width, image.Height) != (width, height))
            {
                error = $"the file is now {image.Width}x{image.Height} pixels, not {width}x{height}";
                return false;
            }
            opaque = Premultiplied.WriteStrips(image.Data, width, height, sink);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with a bare Exception, at times with a message of NULs.
            error = Readable(e.Message);
            return false;
        }
    }

    private static Texture.RowWriter Rows(byte[] file, int width, int height) =>
        (IRowSink sink, out bool opaque) => TryWriteRows(file, width, height, sink, out opaque, out _);

    private static byte[]? DecodeAgain(byte[] bytes)
    {
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data;
        }
        catch (Exception)
        {
            // It decoded once from these very bytes; the picture is then transparent rather than the game stopped.
            return null;
        }
    }

    // The decoder spins for ever on a JPEG cut inside a header segment (on the worker the title waits for):
    // such a file is refused here, by walking the segments up to the scan, each of which must fit in the
    // file. Anything that is not a JPEG is left to the decoder.
    internal static bool JpegSegmentsFit(ReadOnlySpan<byte> b)
    {
        if (b.Length < 2 || b[0] != 0xFF || b[1] != 0xD8) return true;
        int i = 2;
        while (i + 1 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            // Markers that stand alone, without a length.
            if (marker == 0x01 || marker == 0xD8 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
            if (marker == 0xD9 || i + 3 >= b.Length) return false;
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2 || i + 2 + length > b.Length) return false;
            // The scan's data follows; the decoder reads that within the file's bounds.
            if (marker == 0xDA) return true;
            i += 2 + length;
        }
        return false;
    }

    private static string Readable(string message)
    {
        var text = new string(message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length > 0 ? text : "the picture's data is broken";
    }
}
