/*
 * Chooses the second rectangle's y position; Bottom includes RectangleLayout's inset.
 */
namespace Sdk.Ads;

public enum VerticalAnchor
{
    Top,
    Center,
    Bottom,
}
