namespace AssetBuilder;

/// <summary>
/// One entry of art/ui/pictures.json: an interface picture drawn from a shared SVG template
/// (art/ui/templates/&lt;Template&gt;.svg) with its own size, label and icon.
/// </summary>
public sealed class TemplatePicture
{
    /// <summary>Asset path without ".png", e.g. "Image/layer/top/btn_start".</summary>
    public string Out { get; set; } = "";
    public string Template { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public string Label { get; set; } = "";
    public string Sub { get; set; } = "";

    /// <summary>Name of an icon in art/ui/icons, drawn in a 64 × 64 box.</summary>
    public string Icon { get; set; } = "";
    public int FontSize { get; set; } = 36;
    public string Tint { get; set; } = "#a8232e";

    /// <summary>Nine-slice borders "left bottom right top" for pictures the layout stretches.</summary>
    public string Slice { get; set; } = "";
}
