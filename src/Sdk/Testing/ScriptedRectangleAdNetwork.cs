using Sdk.Ads;

namespace Sdk.Testing;

/// <summary>The first rectangle network's double: keeps every view it made, destroyed ones too.</summary>
public sealed class ScriptedRectangleAdNetwork : IRectangleAdNetwork
{
    public List<string> Calls { get; } = new();
    public List<ScriptedRectangleAdView> Views { get; } = new();

    /// <summary>The newest view of <paramref name="unitId"/> that is not destroyed, or null.</summary>
    public ScriptedRectangleAdView? ViewOf(string unitId) => Views.LastOrDefault(v => v.UnitId == unitId && !v.IsDestroyed);

    public IRectangleAdView CreateView(string unitId, RectanglePlacement placement)
    {
        Calls.Add($"CreateView {unitId} {placement}");
        var view = new ScriptedRectangleAdView(unitId, placement);
        Views.Add(view);
        return view;
    }
}
