using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Sdk.Overlay;

namespace Sdk.Ads;

/// <summary>
/// A desktop medium rectangle. Each loaded ad is numbered on the creative, so a reload is visible; a tap on it
/// raises opening, leaving the application and closed, as an ad that sends the player to a browser would.
/// </summary>
public sealed class DesktopRectangleAdView : IRectangleAdView
{
    private readonly GameRuntime _runtime;
    private readonly DesktopAdOptions _options;
    private readonly SdkCanvas _canvas;
    private readonly Node _node;
    private readonly Engine.UI.Text _number;
    private bool _shown = true;
    private int _request;

    internal DesktopRectangleAdView(GameRuntime runtime, DesktopAdOptions options, string unitId, RectanglePlacement placement)
    {
        _runtime = runtime;
        _options = options;
        _canvas = SdkCanvas.Of(runtime);
        UnitId = unitId;
        _node = _canvas.Creative(_canvas.Rectangles, "SdkMediumRectangle", "ads/rectangle", RectangleLayout.Size, "レクタングル");
        _node.Rect.AnchoredPosition = RectangleLayout.CenterOf(placement);
        _node.AddComponent(new SdkButton(OnTapped));
        _number = SdkCanvas.AddLabel(_node, "Number", "", SdkSkin.MinLabelSize, new Color(0.3f, 0.3f, 0.3f), TextAlign.LowerRight);
        _node.SetActive(false);
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool HasAd => LoadCount > 0;

    /// <summary>Ads received so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Whether the rectangle is on screen: shown, holding an ad, not destroyed.</summary>
    public bool IsDrawn => _node.ActiveSelf && !IsDestroyed;

    public Node Node => _node;

    public void LoadAd()
    {
        if (IsDestroyed) return;
        // Only the latest request answers, as a view holds one request at a time.
        int request = ++_request;
        _canvas.After(_options.LoadDelay, () =>
        {
            if (IsDestroyed || request != _request) return;
            if (!_runtime.Reachability())
            {
                FailedToLoad?.Invoke("No network connection");
                return;
            }
            LoadCount++;
            _number.Value = "#" + LoadCount;
            Refresh();
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        _shown = true;
        Refresh();
    }

    public void Hide()
    {
        _shown = false;
        Refresh();
    }

    public void SetPosition(Vector2 canvasCenter) => _node.Rect.AnchoredPosition = canvasCenter;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _runtime.Tree.Destroy(_node);
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        _node.SetActive(_shown && HasAd);
        if (_node.ActiveSelf) _canvas.BringToFront();
    }

    private void OnTapped()
    {
        _runtime.Log.Info($"rectangle ad {UnitId} tapped");
        Opening?.Invoke();
        LeavingApplication?.Invoke();
        Closed?.Invoke();
    }
}
