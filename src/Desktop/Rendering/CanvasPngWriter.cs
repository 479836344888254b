using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>
/// Writes a render target as an RGBA PNG without ever holding the whole picture: the rows are read back from
/// the GPU a strip at a time, filtered one by one and compressed straight into the file. A 750 × 1334 canvas
/// read whole is 4 MiB, and the usual writer keeps a filtered copy of it besides.
/// </summary>
public static unsafe class CanvasPngWriter
{
    /// <summary>About this much of the picture is read back at once.</summary>
    private const int StripBytes = 256 * 1024;

    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;
    private const int GlPackAlignment = 0x0D05;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private static delegate* unmanaged<int, int, void> _pixelStore;
    private static delegate* unmanaged<int> _getError;

    /// <summary>
    /// Writes <paramref name="target"/> (RGBA, as the GPU holds it, alpha included) to <paramref name="output"/>.
    /// Must run on the thread that owns the GL context; leaves no render target set.
    /// </summary>
    public static void Write(GraphicsDevice device, RenderTarget2D target, Stream output)
    {
        if (target.Format != SurfaceFormat.Color) throw new NotSupportedException($"a {target.Format} canvas");
        if (!LoadGl()) throw new NotSupportedException("the GL read-back call was not found");
        device.SetRenderTarget(target);
        try
        {
            // Errors an earlier call left (the framework only checks them in its debug build) are not this one's.
            for (int i = 0; i < 16 && _getError() != 0; i++) { }
            _pixelStore(GlPackAlignment, 1);
            // Rows come back in the texture's own order, which the renderer keeps from the top.
            Write(output, target.Width, target.Height, (y, rows, into) =>
            {
                fixed (byte* p = into)
                    _readPixels(0, y, target.Width, rows, GlRgba, GlUnsignedByte, p);
                // Otherwise the file would carry whatever the buffer held.
                if (_getError() is var error and not 0) throw new IOException($"the canvas could not be read back (GL error 0x{error:X})");
            });
        }
        finally
        {
            device.SetRenderTarget(null);
        }
    }

    /// <summary>
    /// Writes a <paramref name="width"/> × <paramref name="height"/> RGBA picture whose rows
    /// <paramref name="readRows"/> fills on demand: (first row, number of rows, where to put them, top row first).
    /// </summary>
    public static void Write(Stream output, int width, int height, Action<int, int, Span<byte>> readRows)
    {
        if (width <= 0 || height <= 0 || width > int.MaxValue / 4 - 1) throw new ArgumentException($"a {width} x {height} picture");
        int stride = width * 4;
        int stripRows = Math.Clamp(StripBytes / stride, 1, height);
        var strip = (byte*)NativeMemory.Alloc((nuint)((long)stripRows * stride));
        try
        {
            output.Write(Signature);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8;  // bits per channel
            header[9] = 6;  // RGBA
            header[10] = header[11] = header[12] = 0;  // deflate, adaptive filters, not interlaced
            WriteChunk(output, "IHDR"u8, header);

            var previous = new byte[stride];
            var filtered = new byte[5, stride + 1];
            using (var data = new DataChunks(output))
            using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y0 = 0; y0 < height; y0 += stripRows)
                {
                    int rows = Math.Min(stripRows, height - y0);
                    var span = new Span<byte>(strip, rows * stride);
                    readRows(y0, rows, span);
                    for (int r = 0; r < rows; r++)
                    {
                        var row = span.Slice(r * stride, stride);
                        zlib.Write(Filter(row, previous, filtered));
                        row.CopyTo(previous);
                    }
                }
            }
            WriteChunk(output, "IEND"u8, []);
        }
        finally
        {
            NativeMemory.Free(strip);
        }
    }

    /// <summary>The row with its filter byte, by whichever of the five filters leaves the smallest sum of
    /// differences (the usual guess at what compresses best).</summary>
    private static ReadOnlySpan<byte> Filter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[,] into)
    {
        int n = row.Length;
        fixed (byte* r = row, u = above, o = &into[0, 0])
        {
            // One output row per filter, each its filter byte then the row's differences.
            byte* none = o, sub = o + (n + 1), up = sub + (n + 1), average = up + (n + 1), paeth = average + (n + 1);
            long sumNone = 0, sumSub = 0, sumUp = 0, sumAverage = 0, sumPaeth = 0;
            for (int i = 0; i < n; i++)
            {
                int x = r[i], b = u[i];
                int a = i >= 4 ? r[i - 4] : 0, c = i >= 4 ? u[i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                sumNone += Weight(none[i + 1] = (byte)x);
                sumSub += Weight(sub[i + 1] = (byte)(x - a));
                sumUp += Weight(up[i + 1] = (byte)(x - b));
                sumAverage += Weight(average[i + 1] = (byte)(x - ((a + b) >> 1)));
                sumPaeth += Weight(paeth[i + 1] = (byte)(x - predicted));
            }
            (none[0], sub[0], up[0], average[0], paeth[0]) = ((byte)0, (byte)1, (byte)2, (byte)3, (byte)4);
            int best = 0;
            long bestSum = sumNone;
            foreach (var (f, sum) in (ReadOnlySpan<(int, long)>)[(1, sumSub), (2, sumUp), (3, sumAverage), (4, sumPaeth)])
                if (sum < bestSum) (best, bestSum) = (f, sum);
            return MemoryMarshal.CreateReadOnlySpan(ref into[best, 0], n + 1);
        }
    }

    /// <summary>A difference counted by its size either way: 255 is −1.</summary>
    private static int Weight(byte v) => Math.Abs((int)(sbyte)v);

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }

    private static bool LoadGl()
    {
        if (_readPixels != null && _pixelStore != null && _getError != null) return true;
        nint library = 0;
        foreach (var name in SdlWindowServices.LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(CanvasPngWriter).Assembly, null, out library)) break;
        if (library == 0 || !NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var getProc)) return false;
        var lookup = (delegate* unmanaged<byte*, void*>)getProc;
        fixed (byte* read = "glReadPixels\0"u8, store = "glPixelStorei\0"u8, error = "glGetError\0"u8)
        {
            _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)lookup(read);
            _pixelStore = (delegate* unmanaged<int, int, void>)lookup(store);
            _getError = (delegate* unmanaged<int>)lookup(error);
        }
        return _readPixels != null && _pixelStore != null && _getError != null;
    }

    /// <summary>What the compressor writes, cut into IDAT chunks as it comes.</summary>
    private sealed class DataChunks(Stream output) : Stream
    {
        private readonly byte[] _buffer = new byte[32 * 1024];
        private int _count;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                int n = Math.Min(buffer.Length, _buffer.Length - _count);
                buffer[..n].CopyTo(_buffer.AsSpan(_count));
                _count += n;
                buffer = buffer[n..];
                if (_count == _buffer.Length) Flush();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
            if (_count == 0) return;
            WriteChunk(output, "IDAT"u8, _buffer.AsSpan(0, _count));
            _count = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
