using System.Numerics;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>The size and the placements of medium-rectangle ads, in canvas units (origin at the centre, y up).</summary>
public static class RectangleLayout
{
    /// <summary>The 300 × 250 format at the canvas's scale.</summary>
    public static readonly Vector2 Size = new(600, 500);

    /// <summary>
    /// How far the bottom placement's lower edge sits above the canvas's: enough for the game's frame around the
    /// ad (12 units wider and taller than the ad) to stay whole on screen.
    /// </summary>
    public const float BottomInset = 16;

    /// <summary>The centre of a rectangle in a placement: just above the canvas's bottom edge, or the canvas's centre.</summary>
    public static Vector2 CenterOf(RectanglePlacement placement) => placement == RectanglePlacement.Bottom
        ? new Vector2(0, -Canvas.DefaultReferenceSize.Y / 2 + Size.Y / 2 + BottomInset)
        : Vector2.Zero;
}
