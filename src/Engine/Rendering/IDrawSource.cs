using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A component that draws. The draw-list builder walks the live tree in order (parents before children,
/// children first to last) and asks each drawing component to append its commands.
/// </summary>
public interface IDrawSource
{
    /// <param name="list">the frame's list</param>
    /// <param name="world">the node's local-to-canvas transform</param>
    /// <param name="alpha">the product of the canvas groups' alpha above and at the node</param>
    /// <param name="clip">the scroll-view clip in force, canvas space, or null</param>
    void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, Scene.RectF? clip);
}
