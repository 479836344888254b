using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A UI element that draws into its node's rectangle and, as a raycast target, catches the pointer.</summary>
public abstract class Graphic : Component, IDrawSource
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Off: the pointer passes through to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Float parameters for the renderer; "_EffectAmount" ends up in <see cref="DrawCommand.Effect"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether a point in the node's local space lands on this element.</summary>
    public virtual bool Raycast(Vector2 local) => Node.Rect.LocalRect.Contains(local);

    public abstract void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, RectF? clip);

    /// <summary>A command with the parts every graphic shares, or false when it would be invisible.</summary>
    protected bool TryBegin(DrawList list, DrawKind kind, in Matrix3x2 world, float alpha, RectF? clip, out int index)
    {
        var color = Color;
        float a = color.A * alpha;
        if (a <= 0f) { index = -1; return false; }
        index = list.Count;
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Transform = world;
        cmd.Rect = Node.Rect.LocalRect;
        cmd.Color = color.WithAlpha(a);
        cmd.Clip = clip;
        cmd.Uv = FullUv;
        cmd.Effect = Material?.GetFloat(Material.EffectAmount) ?? 0f;
        return true;
    }

    protected static readonly RectF FullUv = new(0, 0, 1, 1);
}
