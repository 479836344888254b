namespace Sdk.Ads;

/// <summary>
/// The second rectangle network's static settings. <see cref="Margins"/> are insets in canvas units in the order
/// left, top, right, bottom; they apply only while the easy-position switch is off.
/// </summary>
public sealed record SecondRectangleSettings
{
    public string IosPlacementId { get; init; } = "";
    public string AndroidPlacementId { get; init; } = "";
    public string AdType { get; init; } = "RECT";
    public IReadOnlyList<int> Margins { get; init; } = [0, 0, 0, 0];
    public HorizontalAnchor Horizontal { get; init; } = HorizontalAnchor.Center;
    public VerticalAnchor Vertical { get; init; } = VerticalAnchor.Bottom;
}
