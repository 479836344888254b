using Game.Core;

namespace Game.Ads;

/// <summary>The first network's medium rectangle in the trap placement (centre of the screen).</summary>
public sealed class TrapRectangleManager : SingletonService<TrapRectangleManager>
{
    public string iOSAdUnitId = "";
    public string AndroidAdUnitId = "";
    public bool isLoaded;

    public bool IsSetup { get; private set; }
    public bool IsShown { get; private set; }

    public void Setup()
    {
        IsSetup = true;
        isLoaded = false;
    }

    public void RequestRectangle() { }

    public void ShowRectangle() { }

    public void HideRectangle() => IsShown = false;

    public void ReloadRectangle() { }

    public void Hide() => HideRectangle();
}
