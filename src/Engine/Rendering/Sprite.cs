using Engine.Scene;

namespace Engine.Rendering;

/// <summary>A region of a texture, in texture pixels (y down, from the top-left), with optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name) : this(texture, new RectF(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture texture, RectF region, string name)
    {
        Texture = texture;
        Region = region;
        Name = name;
    }

    public Texture Texture { get; }
    public RectF Region { get; }
    public string Name { get; }

    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top. Zero: stretched whole.</summary>
    public (float Left, float Bottom, float Right, float Top) Border { get; init; }

    public float Width => Region.Width;
    public float Height => Region.Height;

    /// <summary>True for the stand-in of a picture that could not be loaded.</summary>
    public bool IsEmpty => Texture.IsPlaceholder;
}
