namespace Engine.Rendering;

/// <summary>
/// A picture: its size, and its pixels as RGBA with straight alpha, rows from the top. A picture from a
/// file knows its size at once and decodes its pixels when they are first asked for; once the host has
/// its GPU copy (<see cref="DeviceHandle"/>) it lets them go with <see cref="ReleasePixels"/>, and asking
/// again decodes them again. Pixels made in memory are kept, unless they can be made again. Headless runs
/// never make a GPU copy.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]?>? _decode;
    private byte[]? _rgba;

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

    /// <summary>Lets the pixels go when they can be decoded again; pixels made in memory stay.</summary>
    public void ReleasePixels()
    {
        if (_decode != null) _rgba = null;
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
