namespace Sdk.Ads;

/// <summary>Where a medium rectangle sits: centred at the bottom of the canvas, or centred on it (traps).</summary>
public enum RectanglePlacement
{
    Bottom,
    Center,
}
