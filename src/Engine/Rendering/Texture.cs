namespace Engine.Rendering;

/// <summary>
/// Decoded pixels, RGBA with straight alpha, rows from the top. The host keeps its GPU copy in
/// <see cref="DeviceHandle"/>; headless runs never make one.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public string Name { get; }

    /// <summary>The host's GPU texture for these pixels, made on first draw.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>A transparent 1 × 1 stand-in for a picture that could not be loaded.</summary>
    public static Texture Empty(string name) => new(1, 1, new byte[4], name);
}
