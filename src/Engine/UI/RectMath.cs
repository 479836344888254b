using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The rect transform's layout rules, fed with the parent's rectangle from the caller, so that tree walks
/// compose world matrices top-down in one step per node instead of asking every node for its whole chain.
/// Must agree with <see cref="RectTransform.LocalMatrix"/> and <see cref="RectTransform.LocalRect"/>.
/// </summary>
internal static class RectMath
{
    public static Matrix3x2 Local(RectTransform rt, bool hasParent, in RectF parentRect, out RectF rect)
    {
        var amin = rt.AnchorMin;
        var amax = rt.AnchorMax;
        var pivot = rt.Pivot;
        Vector2 size, pos;
        if (hasParent)
        {
            size = new Vector2(parentRect.Width * (amax.X - amin.X), parentRect.Height * (amax.Y - amin.Y)) + rt.SizeDelta;
            pos = new Vector2(
                parentRect.X + parentRect.Width * (amin.X + (amax.X - amin.X) * pivot.X),
                parentRect.Y + parentRect.Height * (amin.Y + (amax.Y - amin.Y) * pivot.Y)) + rt.AnchoredPosition;
        }
        else
        {
            size = rt.SizeDelta;
            pos = rt.AnchoredPosition;
        }
        rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var scale = rt.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rt.LocalRotation != 0) m *= Matrix3x2.CreateRotation(rt.LocalRotation * MathF.PI / 180f);
        m.M31 += pos.X;
        m.M32 += pos.Y;
        return m;
    }

    /// <summary>The axis-aligned bounds of a local rectangle after a transform.</summary>
    public static RectF Bounds(in RectF r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    public static RectF Intersect(in RectF a, in RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new RectF(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    /// <summary>The clip that a node's children draw and hit under: its own rectangle when it masks, narrowed by the clip above.</summary>
    public static RectF? ChildClip(Node node, in Matrix3x2 world, in RectF rect, RectF? clip)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            RectF? own = null;
            if (c is RectMask) own = Bounds(rect, world);
            else if (c is ScrollRect scroll) own = scroll.ViewportBounds(node, world, rect);
            if (own is { } o) clip = clip is { } current ? Intersect(current, o) : o;
        }
        return clip;
    }
}
