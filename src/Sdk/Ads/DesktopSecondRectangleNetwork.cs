/*
 * Simulates a rectangle ad network on the desktop by drawing one placeholder node on the shared
 * SDK canvas. Configure stores anchors and margins, then Initialize builds the node and starts the
 * first load, so it has to run before Load does anything. After the load delay a callback either
 * asks for a connection or numbers the new ad and announces it. Visibility depends on both the
 * shown flag and at least one ad having arrived, and Refresh combines the two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Sdk.Overlay;

namespace Sdk.Ads;

/// <summary>The desktop second rectangle network: the 600 × 500 placeholder at its anchors, marked as the second network's.</summary>
public sealed class DesktopSecondRectangleNetwork : ISecondRectangleNetwork
{
    private readonly GameRuntime _runtime;
    private readonly DesktopAdOptions _options;
    private SecondRectangleSettings? _settings;
    private HorizontalAnchor _horizontal = HorizontalAnchor.Center;
    private VerticalAnchor _vertical = VerticalAnchor.Bottom;
    private bool _easyPosition;
    private bool _shown;
    private bool _loading;
    private Node? _node;
    private Text? _number;

    public DesktopSecondRectangleNetwork(GameRuntime runtime, DesktopAdOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopAdOptions();
    }

    public event Action<string>? AdReceived;
    // The desktop network always has an ad to give; offline it asks for a connection instead.
    public event Action<string>? FailedToReceiveAd { add { } remove { } }
    public event Action<string>? NeedConnection;

    public bool IsInitialized { get; private set; }
    public int LoadCount { get; private set; }
    public bool IsDrawn => _node is { ActiveSelf: true };
    public Node? Node => _node;

    /// <summary>
    /// May run before the node exists: Place then returns at once, and EnsureNode places the node
    /// from the values stored here.
    /// </summary>
    public void Configure(SecondRectangleSettings settings)
    {
        _settings = settings;
        _horizontal = settings.Horizontal;
        _vertical = settings.Vertical;
        Place();
    }

    public void Initialize()
    {
        if (_settings == null) _runtime.Log.Warning("second rectangle network: initialised before it was configured");
        IsInitialized = true;
        // Must precede Load, whose callback writes to the label made here.
        EnsureNode();
        _shown = true;
        Load();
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

    public void Load()
    {
        if (!IsInitialized)
        {
            _runtime.Log.Warning("second rectangle network: load before initialise");
            return;
        }
        // A request made while one is pending is dropped, so two quick calls give one ad.
        if (_loading) return;
        _loading = true;
        var canvas = SdkCanvas.Of(_runtime);
        canvas.After(_options.LoadDelay, () =>
        {
            // Cleared before any event is raised, so a handler can call Load again.
            _loading = false;
            if (!_runtime.Reachability())
            {
                NeedConnection?.Invoke("no network connection");
                return;
            }
            LoadCount++;
            _number!.Value = "#" + LoadCount;
            // An ad arriving after Hide is counted but stays hidden until Show.
            Refresh();
            AdReceived?.Invoke("ad " + LoadCount);
        });
    }

    public void SetEasyPosition(bool on)
    {
        _easyPosition = on;
        Place();
    }

    public void Move(HorizontalAnchor horizontal, VerticalAnchor vertical)
    {
        _horizontal = horizontal;
        _vertical = vertical;
        Place();
    }

    private void EnsureNode()
    {
        if (_node != null) return;
        var canvas = SdkCanvas.Of(_runtime);
        _node = canvas.Creative(canvas.Rectangles, "SdkSecondRectangle", "ads/rectangle", RectangleLayout.Size, "レクタングル 2");
        _number = SdkCanvas.AddLabel(_node, "Number", "", SdkSkin.MinLabelSize, new Color(0.3f, 0.3f, 0.3f), TextAlign.LowerRight);
        _node.SetActive(false);
        Place();
    }

    private void Place()
    {
        if (_node == null) return;
        // The farthest the centre can go with the whole rectangle still on the canvas; at a height
        // of 1334, half.Y is 667 - 250 = 417.
        var half = Canvas.DefaultReferenceSize / 2 - RectangleLayout.Size / 2;
        var p = new Vector2(
            _horizontal switch { HorizontalAnchor.Left => -half.X, HorizontalAnchor.Right => half.X, _ => 0 },
            _vertical switch { VerticalAnchor.Top => half.Y, VerticalAnchor.Bottom => RectangleLayout.CenterOf(RectanglePlacement.Bottom).Y, _ => 0 });
        var m = _settings?.Margins;
        // Margins run left, top, right, bottom and push inwards with y up: [10, 0, 0, 20] moves
        // the ad 10 right and 20 up. A list of any other length is ignored.
        if (!_easyPosition && m is { Count: 4 }) p += new Vector2(m[0] - m[2], m[3] - m[1]);
        _node.Rect.AnchoredPosition = p;
    }

    private void Refresh()
    {
        if (_node == null) return;
        _node.SetActive(_shown && LoadCount > 0);
        if (_node.ActiveSelf) SdkCanvas.Of(_runtime).BringToFront();
    }
}
