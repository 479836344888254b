using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The first network's medium rectangle in the normal placement (centred at the bottom). Every show and hide is
/// logged, and a failed load sets up again 3 s later.
/// </summary>
public sealed class RectangleManager : FirstNetworkRectangleManager<RectangleManager>
{
    public RectangleManager() : base(RectanglePlacement.Bottom, "Admob", hideWhileLoading: true, traceName: nameof(RectangleManager)) { }

    protected override void OnCreated()
    {
        base.OnCreated();
        // Unit ids are per-deployment settings: the lines say whether one is set, not what it is.
        Rt.Log.Info("Admob Rectangle Ios Id 1:" + (iOSAdUnitId.Length > 0 ? "set" : "none"));
        Rt.Log.Info("Admob Rectangle Android Id 1:" + (AndroidAdUnitId.Length > 0 ? "set" : "none"));
    }

    protected override void OnFailedToLoad() => Invoke(nameof(Setup), 3f);
}
