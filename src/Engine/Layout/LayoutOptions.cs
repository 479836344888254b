using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Layout;

/// <summary>Where a layout's asset values come from: each takes a packaged path without extension.</summary>
public sealed class LayoutOptions
{
    public Func<string, Sprite>? Sprites { get; init; }
    public Func<string, Texture>? Textures { get; init; }
    public Func<string, AudioClip?>? Clips { get; init; }

    /// <summary>Text assets: a string field written as { "text": "path" }.</summary>
    public Func<string, string?>? Texts { get; init; }

    public static LayoutOptions FromAssets(AssetStore assets) => new()
    {
        Sprites = assets.LoadSprite,
        Textures = assets.LoadTexture,
        Clips = assets.LoadClip,
        Texts = assets.LoadText,
    };
}
