using Game.Core;

namespace Game.Ads;

/// <summary>The first network's medium rectangle in the normal placement (bottom centre).</summary>
public sealed class RectangleManager : SingletonService<RectangleManager>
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
