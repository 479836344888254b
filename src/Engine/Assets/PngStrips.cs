using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// Reads the form of PNG our asset builder writes (8-bit RGB or RGBA, not interlaced) a row at a time and
/// hands it on premultiplied, a strip of rows at a time, so that no copy of the whole picture is made on the
/// way to the screen: two rows, one strip and the inflater's window. The bytes are those the general decoder
/// gives, premultiplied as everywhere else. Chunk checksums are not checked here: the asset store's
/// <see cref="PictureCheck"/> checks them before a file is taken.
/// </summary>
public static class PngStrips
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the file is plainly of the builder's form (the data itself is only checked as it is read).</summary>
    public static bool IsOwnForm(ReadOnlySpan<byte> bytes, out int width, out int height) =>
        ReadHeader(bytes, out width, out height, out _, out _);

    /// <summary>
    /// Writes the picture to <paramref name="sink"/>; false with the reason when the file is not of the
    /// builder's form or its data breaks off or does not inflate, in which case some strips may have been
    /// written already and the sink's owner must not show them.
    /// </summary>
    public static bool TryWrite(ReadOnlyMemory<byte> bytes, IRowSink sink, out bool opaque, out string error)
    {
        opaque = false;
        if (!ReadHeader(bytes.Span, out int width, out int height, out int channels, out var idat))
        {
            error = "not a PNG of the plain 8-bit RGB or RGBA form";
            return false;
        }
        int stride = width * channels, per = Premultiplied.RowsPerStrip(width);
        var row = ArrayPool<byte>.Shared.Rent(stride);
        var prior = ArrayPool<byte>.Shared.Rent(stride);
        var strip = ArrayPool<byte>.Shared.Rent(per * width * 4);
        int y = 0;
        try
        {
            using var data = new ChunkStream(bytes, idat);
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            Span<byte> filter = stackalloc byte[1];
            opaque = true;
            for (int top = 0; top < height; top += per)
            {
                int rows = Math.Min(per, height - top);
                for (int r = 0; r < rows; r++, y++)
                {
                    z.ReadExactly(filter);
                    var current = row.AsSpan(0, stride);
                    z.ReadExactly(current);
                    if (!Undo(filter[0], current, y == 0 ? default : prior.AsSpan(0, stride), channels))
                    {
                        error = $"the picture data cannot be decoded (row {y + 1} has the unknown filter {filter[0]})";
                        return false;
                    }
                    var into = strip.AsSpan(r * width * 4, width * 4);
                    if (channels == 4) current.CopyTo(into);
                    else Expand(current, into);
                    (row, prior) = (prior, row);
                }
                opaque &= Premultiplied.InPlace(strip.AsSpan(0, rows * width * 4));
                sink.Write(top, rows, strip);
            }
            error = "";
            return true;
        }
        catch (EndOfStreamException)
        {
            error = $"the picture data stops after {y} of its {height} rows";
            return false;
        }
        catch (InvalidDataException e)
        {
            error = $"the picture data cannot be decoded ({e.Message})";
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(row);
            ArrayPool<byte>.Shared.Return(prior);
            ArrayPool<byte>.Shared.Return(strip);
        }
    }

    // Walks the chunks up to IEND: the header must be the plain form, the IDATs one unbroken run, and nothing
    // else may change the pixels (a transparent colour, a palette, an unknown critical chunk).
    private static bool ReadHeader(ReadOnlySpan<byte> span, out int width, out int height, out int channels, out List<(int At, int Length)> idat)
    {
        width = height = channels = 0;
        idat = [];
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
                if (idat.Count > 0 && idat[^1].At + idat[^1].Length + 4 + 8 != at + 8) return false;
                idat.Add((at + 8, (int)length));
            }
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            else if (type.SequenceEqual("IHDR"u8) || type.SequenceEqual("tRNS"u8) || (type[0] & 0x20) == 0) return false;
            at += 12 + (int)length;
        }
        return idat.Count > 0;
    }

    // The row above is empty for the first row: the filters then read zeros there.
    private static bool Undo(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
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
                return false;
        }
        return true;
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
    private sealed class ChunkStream(ReadOnlyMemory<byte> bytes, List<(int At, int Length)> chunks) : Stream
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
            bytes.Span.Slice(at + _offset, n).CopyTo(buffer);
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
