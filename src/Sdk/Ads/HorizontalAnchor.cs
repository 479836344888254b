/*
 * Chooses the x position the second rectangle takes before its margins.
 */
namespace Sdk.Ads;

public enum HorizontalAnchor
{
    Left,
    Center,
    Right,
}
