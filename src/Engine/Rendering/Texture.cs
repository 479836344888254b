namespace Engine.Rendering;

/// <summary>
/// A picture: its size, and its pixels as RGBA with straight alpha, rows from the top. A picture from a
/// file knows its size at once and decodes its pixels when they are first asked for; once the host has
/// its GPU copy (<see cref="DeviceHandle"/>) it lets them go with <see cref="ReleasePixels"/>, and asking
/// again decodes them again. Pixels made in memory are kept, unless they can be made again. Headless runs
/// never make a GPU copy. A picture from a file can also write itself to the GPU a strip of rows at a time
/// (<see cref="TryWriteRows"/>), so that its pixels are never held whole on the way.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]?>? _decode;
    private readonly RowWriter? _rows;
    private byte[]? _rgba;
    // Decoded ahead on a worker (Prepare), until the upload takes it; a failed warm leaves the marker.
    private object? _prepared;
    private static readonly object PrepareFailed = new();

    /// <summary>Writes the picture premultiplied to the sink, top to bottom; false when it cannot (the writer logs why).</summary>
    public delegate bool RowWriter(IRowSink sink, out bool opaque);

    public Texture(int width, int height, byte[] rgba, string name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
        Name = name;
        IsPlaceholder = width == 1 && height == 1 && rgba[3] == 0;
    }

    /// <summary>Pixels made in memory that <paramref name="decode"/> can make again, so they need not be held once uploaded.</summary>
    public Texture(int width, int height, byte[] rgba, Func<byte[]?> decode, string name) : this(width, height, rgba, name) =>
        _decode = decode;

    /// <param name="decode">the pixels, width × height × 4 bytes; null when they cannot be had (the picture is then transparent)</param>
    public Texture(int width, int height, Func<byte[]?> decode, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a picture has a size", nameof(width));
        Width = width;
        Height = height;
        _decode = decode;
        Name = name;
    }

    /// <param name="rows">the picture written a strip at a time, for the upload, where <paramref name="decode"/> gives it whole</param>
    public Texture(int width, int height, Func<byte[]?> decode, RowWriter rows, string name) : this(width, height, decode, name) =>
        _rows = rows;

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>The pixels, decoded now if they are not held.</summary>
    public byte[] Rgba
    {
        get
        {
            if (_rgba != null) return _rgba;
            var pixels = _decode?.Invoke();
            _rgba = pixels != null && pixels.Length == Width * Height * 4 ? pixels : new byte[Width * Height * 4];
            return _rgba;
        }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HoldsPixels => _rgba != null;

    /// <summary>Whether <see cref="ReleasePixels"/> can let the pixels go (they can be decoded again).</summary>
    public bool CanReload => _decode != null;

    /// <summary>The transparent 1 × 1 stand-in of a picture that could not be loaded.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>
    /// Hands the pixels over for the caller to change (premultiply in place for an upload, say) and drops
    /// them here; null when they are made in memory and cannot be had again.
    /// </summary>
    public byte[]? TakePixels()
    {
        if (_decode == null) return null;
        var pixels = Rgba;
        _rgba = null;
        return pixels;
    }

    /// <summary>Lets the pixels go when they can be decoded again; pixels made in memory stay. So does a warm not yet taken.</summary>
    public void ReleasePixels()
    {
        if (_decode != null) _rgba = null;
        DropPrepared();
    }

    /// <summary>Whether the picture writes itself in strips from its file (<see cref="TryWriteRows"/> then holds no whole copy).</summary>
    public bool WritesRows => _rows != null;

    /// <summary>
    /// The picture, premultiplied, to the sink a strip at a time: from a warm (<see cref="Prepare"/>) when one is
    /// ready, else from pixels held (let go after, when they can be had again), else from its file. False when
    /// that failed, with its log line: what was written is not to be shown.
    /// </summary>
    public bool TryWriteRows(IRowSink sink, out bool opaque)
    {
        var prepared = Interlocked.Exchange(ref _prepared, null);
        if (prepared is PreparedPixels ready)
        {
            using (ready)
            {
                ready.WriteTo(sink);
                opaque = ready.Opaque;
                return true;
            }
        }
        if (prepared == PrepareFailed)
        {
            opaque = false;
            return false;
        }
        if (_rows == null || _rgba != null)
        {
            var whole = Rgba;
            opaque = Premultiplied.WriteStrips(whole, Width, Height, sink);
            if (_decode != null) _rgba = null;
            return true;
        }
        return _rows(sink, out opaque);
    }

    /// <summary>
    /// Decodes the picture now, on any thread, into memory outside the managed heap, for the next
    /// <see cref="TryWriteRows"/> to upload without decoding; a picture that cannot (made in memory) or that
    /// has a warm already is left alone. False when the file is broken: the upload then shows it transparent,
    /// and the warm's log line is its only one.
    /// </summary>
    public bool Prepare()
    {
        if (_rows == null) return false;
        if (Volatile.Read(ref _prepared) != null) return IsPrepared;
        var pixels = new PreparedPixels(Width, Height);
        bool ok = _rows(pixels, out bool opaque);
        pixels.Opaque = opaque;
        if (!ok) pixels.Dispose();
        if (Interlocked.CompareExchange(ref _prepared, ok ? pixels : PrepareFailed, null) != null && ok) pixels.Dispose();
        return ok;
    }

    /// <summary>Hands over this picture's pixels decoded ahead elsewhere, as <see cref="Prepare"/> makes them; a warm already there stays.</summary>
    public void UsePrepared(PreparedPixels pixels)
    {
        if (pixels.Width != Width || pixels.Height != Height) throw new ArgumentException("the pixels are of another size", nameof(pixels));
        if (Interlocked.CompareExchange(ref _prepared, pixels, null) != null) pixels.Dispose();
    }

    /// <summary>Whether a warm is waiting for the upload.</summary>
    public bool IsPrepared => Volatile.Read(ref _prepared) is PreparedPixels;

    /// <summary>Lets go of a warm the upload did not take (its screen did not come).</summary>
    public void DropPrepared()
    {
        if (Interlocked.Exchange(ref _prepared, null) is PreparedPixels ready) ready.Dispose();
    }

    /// <summary>
    /// Its owner is done with it (a case that ended): the host lets its GPU copies go at its next drawn frame,
    /// unless that frame still draws it. The host clears this whenever it draws the picture, so a picture
    /// shown again is held as any other.
    /// </summary>
    public bool ReleaseRequested { get; set; }

    /// <summary>Whether every pixel is fully opaque; null until the pixels have been looked at (the host does at upload).</summary>
    public bool? IsOpaque { get; set; }

    /// <summary>The host's GPU texture for these pixels, made on first draw.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>The host's GPU copy of the effect's darkened, blurred picture, made when the effect first draws.</summary>
    public object? EffectHandle { get; set; }

    /// <summary>A transparent 1 × 1 stand-in for a picture that could not be loaded.</summary>
    public static Texture Empty(string name) => new(1, 1, new byte[4], name);
}
