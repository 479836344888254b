using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree: a rectangle of <see cref="ReferenceSize"/> canvas units centred on the origin, y up,
/// letterboxed into the window. Its node's local space is canvas space.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(750, 1334);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>The fit into the runtime's window; without a runtime the window is taken to be the canvas itself.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Runtime?.ScreenSize ?? ReferenceSize, ReferenceSize);

    protected internal override void OnCreated() => ApplyReferenceSize();

    /// <summary>Pins the node's rectangle to the reference size at the origin, whatever the layout said.</summary>
    public void ApplyReferenceSize()
    {
        var rt = Node.Rect;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = ReferenceSize;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPx) => Letterbox.ScreenToCanvas(screenPx);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Letterbox.CanvasToScreen(canvasPoint);

    /// <summary>
    /// A window point (pixels, origin bottom-left) in <paramref name="rect"/>'s local space (canvas units,
    /// origin at its pivot, y up). False when the rectangle is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPx, out Vector2 local)
    {
        var canvasPoint = LetterboxFor(rect.Node).ScreenToCanvas(screenPx);
        return rect.WorldToLocal(canvasPoint, out local);
    }

    /// <summary>The letterbox of the canvas at the root of <paramref name="node"/>'s tree, or of a default canvas.</summary>
    public static Letterbox LetterboxFor(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        if (canvas != null) return canvas.Letterbox;
        var screen = node.Tree?.Runtime?.ScreenSize ?? DefaultReferenceSize;
        return Letterbox.Fit(screen, DefaultReferenceSize);
    }
}
