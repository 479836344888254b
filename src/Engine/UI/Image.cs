/*
 * Turns the node's image settings into a draw command: AppendDraw picks the draw kind, and if
 * TryBegin succeeds, fills the entry at the returned index with the sprite and, where asked, a
 * rectangle from FitAspect.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A sprite (or, with none, a flat colour) over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Shrinks the drawn rectangle to the sprite's aspect, centred in the node's rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public override void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, RectF? clip)
    {
        var sprite = Sprite;
        // Sliced with a borderless sprite falls back to a plain sprite, so PreserveAspect takes
        // effect there but not on real nine-slices.
        var kind = sprite == null ? DrawKind.Fill
            : Type == ImageType.Sliced && HasBorder(sprite) ? DrawKind.SlicedSprite
            : DrawKind.Sprite;
        if (!TryBegin(list, kind, world, alpha, clip, out int index)) return;
        ref var cmd = ref list[index];
        cmd.Sprite = sprite;
        if (sprite != null && PreserveAspect && kind == DrawKind.Sprite) cmd.Rect = FitAspect(cmd.Rect, sprite.Width, sprite.Height);
    }

    private static bool HasBorder(Sprite s) => s.Border.Left > 0 || s.Border.Bottom > 0 || s.Border.Right > 0 || s.Border.Top > 0;

    internal static RectF FitAspect(RectF r, float w, float h)
    {
        // Guards both divisions below; an empty or negative size returns the rectangle unchanged.
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = w / h;
        // Too wide, so height rules: a 50x50 sprite in 200x100 gives width 100, with X moved by
        // 50.
        if (r.Width / r.Height > aspect)
        {
            float nw = r.Height * aspect;
            return new RectF(r.X + (r.Width - nw) / 2, r.Y, nw, r.Height);
        }
        float nh = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - nh) / 2, r.Width, nh);
    }
}
