using Game.Core;

namespace Game.Ads;

/// <summary>The second network's medium rectangle; type 0 shows it at the bottom, 1 in the trap placement.</summary>
public sealed class AdgRectangleManager : SingletonService<AdgRectangleManager>
{
    public string iOSAdgUnitId = "";
    public string AndroidAdgUnitId = "";

    public bool IsSetup { get; private set; }
    public bool IsShown { get; private set; }

    public void SetupADG() => IsSetup = true;

    public void ShowADGRectangle(int type) { }

    public void HideADGRectangle() => IsShown = false;

    public void ADGReceiveAd(string msg) { }

    public void ADGFailedToReceiveAd(string msg) { }

    public void ADGNeedConnection(string msg) { }

    public void Hide() => HideADGRectangle();
}
