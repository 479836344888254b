using System.Numerics;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>The size and the placements of medium-rectangle ads, in canvas units (origin at the centre, y up).</summary>
public static class RectangleLayout
{
    /// <summary>The 300 × 250 format at the canvas's scale.</summary>
    public static readonly Vector2 Size = new(600, 500);

    /// <summary>The centre of a rectangle in a placement: bottom edge on the canvas's bottom edge, or the canvas's centre.</summary>
    public static Vector2 CenterOf(RectanglePlacement placement) => placement == RectanglePlacement.Bottom
        ? new Vector2(0, -Canvas.DefaultReferenceSize.Y / 2 + Size.Y / 2)
        : Vector2.Zero;
}
