using System.Numerics;
using Engine.UI;

namespace Desktop.Rendering;

/// <summary>
/// Where the canvas render target goes in the back buffer: the same fit as the UI's letterbox, so that
/// what is drawn and what the pointer hits agree. The render target has one pixel a canvas unit, y down.
/// </summary>
public readonly record struct CanvasViewport(float WindowWidth, float WindowHeight)
{
    public const int CanvasWidth = 750;
    public const int CanvasHeight = 1334;

    public Letterbox Letterbox => Letterbox.Fit(new Vector2(WindowWidth, WindowHeight), new Vector2(CanvasWidth, CanvasHeight));

    /// <summary>The canvas's rectangle in the window, pixels from the top left, whole pixels, centred.</summary>
    public (int X, int Y, int Width, int Height) Destination
    {
        get
        {
            var lb = Letterbox;
            int w = Math.Max(1, (int)MathF.Round(CanvasWidth * lb.Scale));
            int h = Math.Max(1, (int)MathF.Round(CanvasHeight * lb.Scale));
            return (((int)WindowWidth - w) / 2, ((int)WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>Canvas space (origin at the centre, y up) to render-target pixels (origin top left, y down).</summary>
    public static readonly Matrix3x2 CanvasToTarget =
        Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(CanvasWidth / 2f, CanvasHeight / 2f);
}
