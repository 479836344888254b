using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

public enum DrawKind
{
    /// <summary>A sprite stretched over <see cref="DrawCommand.Rect"/>.</summary>
    Sprite,
    /// <summary>A sprite drawn in nine slices over <see cref="DrawCommand.Rect"/>.</summary>
    SlicedSprite,
    /// <summary>A flat colour over <see cref="DrawCommand.Rect"/>.</summary>
    Fill,
    /// <summary>Text laid out inside <see cref="DrawCommand.Rect"/>.</summary>
    Text,
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One thing to draw, in draw order. <see cref="Rect"/> is in the element's local space and
/// <see cref="Transform"/> takes it to canvas space (canvas units, origin at the centre, y up).
/// The host maps canvas space to pixels.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public RectF Rect;
    /// <summary>Tint times the alpha of every canvas group above; straight alpha.</summary>
    public Color Color;
    public Sprite? Sprite;
    /// <summary>For raw images: the part of the texture to show, 0 to 1, y down.</summary>
    public RectF Uv;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>A material's "_EffectAmount": 0 draws the picture clean, 1 fully darkened and blurred.</summary>
    public float Effect;
    /// <summary>When set, drawing is clipped to this canvas-space rectangle (scroll views).</summary>
    public RectF? Clip;
}
