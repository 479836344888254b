using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The first network's medium rectangle in the trap placement (centred on the screen). A loaded ad waits hidden
/// until a trap shows it; a failed load leaves the placement empty for the run.
/// </summary>
public sealed class TrapRectangleManager : FirstNetworkRectangleManager<TrapRectangleManager>
{
    public TrapRectangleManager() : base(RectanglePlacement.Center, "Admob Trap", hideWhileLoading: false, traceName: null) { }
}
