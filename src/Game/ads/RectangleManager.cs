using Game.Core;

namespace Game.Ads;

/// <summary>A medium-rectangle ad placement. Start-up sets it up; showing and the weighted draw come with the ad work.</summary>
public sealed class RectangleManager : SingletonService<RectangleManager>
{
    public bool IsSetup { get; private set; }
    public bool IsShown { get; private set; }

    public void Setup()
    {
        IsSetup = true;
        Rt.Log.Info("RectangleManager set up");
    }

    public void Hide() => IsShown = false;
}
