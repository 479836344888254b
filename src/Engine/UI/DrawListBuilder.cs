using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns the live scene into the frame's draw list: roots in order, a node before its children, children
/// first to last, so later siblings draw on top. Canvas-group alphas multiply down the tree and masks and
/// scroll views clip their children. Allocates nothing once the list has grown to the scene's size.
/// </summary>
public static class DrawListBuilder
{
    public static void Build(SceneTree tree, DrawList list)
    {
        list.Clear();
        var roots = tree.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], list, Matrix3x2.Identity, false, default, 1f, null);
    }

    private static void Visit(Node node, DrawList list, in Matrix3x2 parentWorld, bool hasParent, in RectF parentRect, float alpha, RectF? clip)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var world = RectMath.Local(node.Rect, hasParent, parentRect, out var rect) * parentWorld;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup group && group.Enabled && !group.IsDestroyed) alpha *= group.Alpha;
        if (alpha <= 0f) return;

        // A graphic wholly outside the canvas, or outside its clip (a scroll view), would be cut away anyway:
        // a dialog parked below the screen, the rows scrolled out of a list. Particles fly past their node
        // and are always handed on.
        bool seen = Overlaps(RectMath.Bounds(rect, world), clip ?? CanvasBounds);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IDrawSource source && c.Enabled && !c.IsDestroyed && (seen || c is not Graphic)) source.AppendDraw(list, world, alpha, clip);
        }

        var children = node.Children;
        if (children.Count == 0) return;
        var childClip = RectMath.ChildClip(node, world, rect, clip);
        for (int i = 0; i < children.Count; i++) Visit(children[i], list, world, true, rect, alpha, childClip);
    }

    private static readonly RectF CanvasBounds = new(-Canvas.DefaultReferenceSize.X / 2, -Canvas.DefaultReferenceSize.Y / 2,
        Canvas.DefaultReferenceSize.X, Canvas.DefaultReferenceSize.Y);

    // A label's glyphs may reach past its rectangle: half its size of slack on each side, and at least a
    // line's worth for a label set in a rectangle of (almost) no size.
    private static bool Overlaps(in RectF r, in RectF clip)
    {
        float mx = Math.Max(r.Width * 0.5f, 100f), my = Math.Max(r.Height * 0.5f, 100f);
        return r.X - mx < clip.XMax && r.XMax + mx > clip.X && r.Y - my < clip.YMax && r.YMax + my > clip.Y;
    }
}
