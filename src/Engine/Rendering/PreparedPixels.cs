using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A picture's premultiplied pixels held whole outside the managed heap: decoded ahead of its upload (on a
/// worker), or for a filter that needs the whole picture (the title effect's blur), so that they leave memory
/// the moment they are done with, not at the collector's next full collection.
/// </summary>
public sealed unsafe class PreparedPixels : IRowSink, IDisposable
{
    private IntPtr _data;
    private readonly int _length;

    public PreparedPixels(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a picture has a size", nameof(width));
        Width = width;
        Height = height;
        _length = checked(width * height * 4);
        _data = (IntPtr)NativeMemory.Alloc((nuint)_length);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether every pixel is fully opaque; set by whoever fills it.</summary>
    public bool Opaque { get; set; }

    /// <summary>The pixels, RGBA rows from the top, for a filter to work on in place; not to be kept past <see cref="Dispose"/>.</summary>
    public Span<byte> Pixels => new((void*)Live, _length);

    void IRowSink.Write(int top, int rows, byte[] strip)
    {
        if (top < 0 || rows < 0 || top + rows > Height) throw new ArgumentOutOfRangeException(nameof(rows), "rows outside the picture");
        strip.AsSpan(0, rows * Width * 4).CopyTo(Pixels.Slice(top * Width * 4));
    }

    /// <summary>The pixels to the sink, a strip at a time.</summary>
    public void WriteTo(IRowSink sink)
    {
        int per = Premultiplied.RowsPerStrip(Width), stride = Width * 4;
        var strip = ArrayPool<byte>.Shared.Rent(per * stride);
        try
        {
            for (int top = 0; top < Height; top += per)
            {
                int rows = Math.Min(per, Height - top);
                Pixels.Slice(top * stride, rows * stride).CopyTo(strip);
                sink.Write(top, rows, strip);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(strip);
        }
    }

    private IntPtr Live => _data != IntPtr.Zero ? _data : throw new ObjectDisposedException(nameof(PreparedPixels));

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // A warm nobody took still gives its memory back.
    ~PreparedPixels() => Free();

    private void Free()
    {
        var data = Interlocked.Exchange(ref _data, IntPtr.Zero);
        if (data != IntPtr.Zero) NativeMemory.Free((void*)data);
    }
}
