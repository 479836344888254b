using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// Where the 750 × 1334 canvas sits in a window of a given size: scaled to fit, centred, with bars on
/// the two sides that are too long. Canvas space has its origin at the centre and y up; the render
/// target has y down; window pointer positions have their origin at the bottom left.
/// </summary>
public readonly record struct CanvasViewport(float WindowWidth, float WindowHeight)
{
    public const int CanvasWidth = 750;
    public const int CanvasHeight = 1334;

    public float Scale => Math.Max(1e-6f, Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight));

    /// <summary>Left edge of the canvas in the window, pixels.</summary>
    public float OffsetX => (WindowWidth - CanvasWidth * Scale) / 2;

    /// <summary>Distance of the canvas from the window's top (and bottom) edge, pixels.</summary>
    public float OffsetY => (WindowHeight - CanvasHeight * Scale) / 2;

    /// <summary>The canvas's rectangle in the window, pixels from the top left, rounded for drawing.</summary>
    public (int X, int Y, int Width, int Height) Destination
    {
        get
        {
            int x = (int)MathF.Round(OffsetX), y = (int)MathF.Round(OffsetY);
            int w = (int)MathF.Round(OffsetX + CanvasWidth * Scale) - x;
            int h = (int)MathF.Round(OffsetY + CanvasHeight * Scale) - y;
            return (x, y, Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>A canvas point as window pixels with the origin at the bottom left (what the input devices report).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + (canvas.X + CanvasWidth / 2f) * Scale, OffsetY + (canvas.Y + CanvasHeight / 2f) * Scale);

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale - CanvasWidth / 2f, (window.Y - OffsetY) / Scale - CanvasHeight / 2f);

    /// <summary>Canvas space to render-target pixels (origin top left, y down, one pixel a canvas unit).</summary>
    public static readonly Matrix3x2 CanvasToTarget =
        Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(CanvasWidth / 2f, CanvasHeight / 2f);
}
