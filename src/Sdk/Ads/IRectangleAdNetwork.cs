namespace Sdk.Ads;

/// <summary>
/// The first medium-rectangle network: banner views of the medium-rectangle size, one per unit slot (the normal
/// placement, the trap placement, and further slots if the game binds them).
/// </summary>
public interface IRectangleAdNetwork
{
    /// <summary>A new view for <paramref name="unitId"/>; it is visible and empty until an ad loads into it.</summary>
    IRectangleAdView CreateView(string unitId, RectanglePlacement placement);
}
