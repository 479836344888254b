using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How the canvas sits in the window: scaled uniformly to fit and centred. <see cref="Offset"/> is the
/// canvas's bottom-left corner in window pixels (origin bottom-left); canvas points have their origin at the centre.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 ReferenceSize)
{
    public static Letterbox Fit(Vector2 screenSize, Vector2 referenceSize)
    {
        float scale = MathF.Min(screenSize.X / referenceSize.X, screenSize.Y / referenceSize.Y);
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        return new Letterbox(scale, (screenSize - referenceSize * scale) / 2, referenceSize);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPx) => (screenPx - Offset) / Scale - ReferenceSize / 2;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => (canvasPoint + ReferenceSize / 2) * Scale + Offset;
}
