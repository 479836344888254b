using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A whole texture (or the part <see cref="UvRect"/> picks) over the node's rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Sprite? _sprite;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            // The draw list speaks in sprites; wrap once here rather than every frame.
            _sprite = value == null ? null : new Sprite(value, value.Name);
        }
    }

    /// <summary>The part of the texture to show, 0 to 1, y down from the top-left.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    public override void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, RectF? clip)
    {
        var kind = _sprite == null ? DrawKind.Fill : DrawKind.Sprite;
        if (!TryBegin(list, kind, world, alpha, clip, out int index)) return;
        ref var cmd = ref list[index];
        cmd.Sprite = _sprite;
        cmd.Uv = UvRect;
    }
}
