using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, made on first draw: the clean picture (kept in
/// <see cref="EngineTexture.DeviceHandle"/>) and, for pictures drawn with an effect, a darkened, blurred copy.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Texture2D> _made = new();
    private readonly Dictionary<EngineTexture, Texture2D> _blurred = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device) => _device = device;

    public int BlurRadius { get; init; } = 6;
    public int BlurPasses { get; init; } = 3;
    public float BlurBrightness { get; init; } = 0.35f;

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.DeviceHandle is Texture2D t && !t.IsDisposed) return t;
        var made = Upload(texture.Width, texture.Height, PixelFilters.Premultiply(texture.Rgba));
        texture.DeviceHandle = made;
        return made;
    }

    public Texture2D GetBlurred(EngineTexture texture)
    {
        if (_blurred.TryGetValue(texture, out var t) && !t.IsDisposed) return t;
        // The blur scales with the picture so that a small thumbnail is not smeared away.
        int radius = Math.Max(1, BlurRadius * Math.Max(texture.Width, texture.Height) / 750);
        var pixels = PixelFilters.DarkenedBlur(texture.Rgba, texture.Width, texture.Height, radius, BlurPasses, BlurBrightness);
        var made = Upload(texture.Width, texture.Height, pixels);
        _blurred[texture] = made;
        return made;
    }

    private Texture2D Upload(int width, int height, byte[] premultiplied)
    {
        var tex = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        tex.SetData(premultiplied);
        _made.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _made) t.Dispose();
        _made.Clear();
        _blurred.Clear();
    }
}
