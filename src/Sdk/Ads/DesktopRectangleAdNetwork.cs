using Engine.Core;

namespace Sdk.Ads;

/// <summary>The desktop first rectangle network: each view draws the 600 × 500 placeholder at its place.</summary>
public sealed class DesktopRectangleAdNetwork : IRectangleAdNetwork
{
    private readonly GameRuntime _runtime;
    private readonly DesktopAdOptions _options;
    private readonly List<DesktopRectangleAdView> _views = new();

    public DesktopRectangleAdNetwork(GameRuntime runtime, DesktopAdOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopAdOptions();
    }

    /// <summary>The views not yet destroyed, in the order they were made.</summary>
    public IReadOnlyList<DesktopRectangleAdView> Views => _views.Where(v => !v.IsDestroyed).ToList();

    public IRectangleAdView CreateView(string unitId, RectanglePlacement placement)
    {
        _views.RemoveAll(v => v.IsDestroyed);
        var view = new DesktopRectangleAdView(_runtime, _options, unitId, placement);
        _views.Add(view);
        return view;
    }
}
