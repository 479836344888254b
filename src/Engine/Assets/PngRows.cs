using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// Decodes PNGs to straight-alpha RGBA. The form our asset builder writes (8-bit RGB or RGBA, not
/// interlaced) is inflated a row at a time and unfiltered straight into the one array the picture keeps,
/// so a 750 × 1334 background costs its 4 MiB of pixels and two rows, not the general decoder's two
/// native buffers and a copy. Anything else, or anything odd about the file, goes to StbImageSharp, so its
/// pixels, messages and refusals stay what they were. Chunk checksums are not checked, as StbImageSharp
/// does not check them either (the asset store's <see cref="PictureCheck"/> does, before decoding).
/// </summary>
public static class PngRows
{
    /// <summary>The pixels, width × height × 4 bytes; throws as StbImageSharp does for a file it refuses.</summary>
    public static byte[] DecodeRgba(byte[] bytes, out int width, out int height)
    {
        if (TryDecodeOwnForm(bytes, out width, out height) is { } rgba) return rgba;
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        (width, height) = (image.Width, image.Height);
        return image.Data;
    }

    public static byte[] DecodeRgba(byte[] bytes) => DecodeRgba(bytes, out _, out _);

    /// <summary>The pixels when the file is plainly of the builder's form and decodes cleanly; otherwise null.</summary>
    internal static byte[]? TryDecodeOwnForm(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        if (!ReadHeader(bytes, out width, out height, out int channels, out var idat)) return null;
        try
        {
            using var data = new ChunkStream(bytes, idat);
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            return Unfilter(z, width, height, channels);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            // A damaged stream: the general decoder says what it says about it.
            return null;
        }
    }

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Walks the chunks up to IEND: the header must be the plain form, the IDATs one unbroken run, and nothing
    // else may change the pixels (a transparent colour, a palette, an unknown critical chunk).
    private static bool ReadHeader(byte[] bytes, out int width, out int height, out int channels, out List<(int At, int Length)> idat)
    {
        width = height = channels = 0;
        idat = [];
        var span = bytes.AsSpan();
        if (span.Length < 8 + 25 || !span[..8].SequenceEqual(Signature)) return false;
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            if (at + 12 > span.Length) return false;
            uint length = BinaryPrimitives.ReadUInt32BigEndian(span[at..]);
            if (length > int.MaxValue || at + 12L + length > span.Length) return false;
            var type = span.Slice(at + 4, 4);
            var body = span.Slice(at + 8, (int)length);
            if (at == 8)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0 || width > PictureCheck.MaxSide || height > PictureCheck.MaxSide) return false;
                // 8 bits, RGB (2) or RGBA (6), deflate, adaptive filters, not interlaced.
                if (body[8] != 8 || (body[9] != 2 && body[9] != 6) || body[10] != 0 || body[11] != 0 || body[12] != 0) return false;
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (idat.Count > 0 && idat[^1].At + idat[^1].Length + 12 != at + 8) return false;
                idat.Add((at + 8, (int)length));
            }
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            else if (type.SequenceEqual("IHDR"u8) || type.SequenceEqual("tRNS"u8) || (type[0] & 0x20) == 0) return false;
            at += 12 + (int)length;
        }
        return idat.Count > 0;
    }

    private static byte[] Unfilter(Stream z, int width, int height, int channels)
    {
        int stride = width * channels;
        var rgba = new byte[width * height * 4];
        // RGBA rows are unfiltered in place, against the row above in the output; RGB needs the two rows.
        var row = channels == 4 ? null : new byte[stride];
        var prior = channels == 4 ? null : new byte[stride];
        Span<byte> filter = stackalloc byte[1];
        for (int y = 0; y < height; y++)
        {
            z.ReadExactly(filter);
            var current = channels == 4 ? rgba.AsSpan(y * stride, stride) : row;
            var above = y == 0 ? default : channels == 4 ? rgba.AsSpan((y - 1) * stride, stride) : prior;
            z.ReadExactly(current);
            Undo(filter[0], current, above, channels);
            if (channels == 3)
            {
                Expand(row!, rgba.AsSpan(y * width * 4, width * 4));
                (row, prior) = (prior, row);
            }
        }
        return rgba;
    }

    // The row above is empty for the first row: the filters then read zeros there.
    private static void Undo(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                if (above.IsEmpty) break;
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                break;
            case 3:
                if (above.IsEmpty)
                {
                    for (int i = bpp; i < row.Length; i++) row[i] += (byte)(row[i - bpp] >> 1);
                    break;
                }
                for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                for (int i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                break;
            case 4:
                if (above.IsEmpty)
                {
                    // Paeth with nothing above predicts the left neighbour.
                    for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                    break;
                }
                for (int i = 0; i < bpp; i++) row[i] += above[i];
                for (int i = bpp; i < row.Length; i++) row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                break;
            default:
                throw new InvalidDataException("unknown row filter");
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static void Expand(ReadOnlySpan<byte> rgb, Span<byte> rgba)
    {
        for (int i = 0, o = 0; i < rgb.Length; i += 3, o += 4)
        {
            rgba[o] = rgb[i];
            rgba[o + 1] = rgb[i + 1];
            rgba[o + 2] = rgb[i + 2];
            rgba[o + 3] = 255;
        }
    }

    /// <summary>The IDAT chunks' data read as one stream, straight from the file's bytes.</summary>
    private sealed class ChunkStream(byte[] bytes, List<(int At, int Length)> chunks) : Stream
    {
        private int _chunk, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == chunks.Count || buffer.IsEmpty) return 0;
            var (at, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            bytes.AsSpan(at + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
