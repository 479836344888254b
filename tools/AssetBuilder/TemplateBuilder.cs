using System.Globalization;
using System.Security;
using System.Text.Json;
using System.Xml.Linq;

namespace AssetBuilder;

/// <summary>
/// Renders the template-made interface pictures. A template is an SVG with {{TOKEN}} placeholders:
/// W, H (picture size), CX, CY (centre), IW, IH (button body inside outline and drop shadow), R (corner radius), RH (half the body's height),
/// XR and XRI (the body's right edge, and 28 inside it), FW and FH (a frame 3 px inside the edge), FS2 (a smaller line's size),
/// TY (label baseline), FS (font size), LABEL, SUB, TINT and ICON (the icon's shapes, in a 64 × 64 box).
/// </summary>
public sealed class TemplateBuilder
{
    private readonly SvgRasterizer _rasterizer;

    public TemplateBuilder(SvgRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    public void Build(string uiRoot, IDictionary<string, byte[]> outputs)
    {
        var listPath = Path.Combine(uiRoot, "pictures.json");
        if (!File.Exists(listPath))
            return;
        var entries = JsonSerializer.Deserialize<List<TemplatePicture>>(File.ReadAllText(listPath), ContentDocument.ReadOptions) ?? [];
        var templates = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!templates.TryGetValue(entry.Template, out var template))
            {
                template = File.ReadAllText(Path.Combine(uiRoot, "templates", entry.Template + ".svg"));
                templates[entry.Template] = template;
            }
            var icon = entry.Icon.Length > 0 ? IconShapes(Path.Combine(uiRoot, "icons", entry.Icon + ".svg")) : "";
            var doc = XDocument.Parse(Fill(template, entry, icon));
            if (entry.Slice.Length > 0)
                doc.Root!.SetAttributeValue("data-slice", entry.Slice);
            outputs[entry.Out + ".png"] = _rasterizer.RenderPng(doc, entry.Width, entry.Height);
            if (entry.Slice.Length > 0)
                outputs[entry.Out + ".slice.json"] = PictureBuilder.SliceSidecar(entry.Slice, entry.Out);
        }
    }

    internal static string Fill(string template, TemplatePicture entry, string icon)
    {
        double w = entry.Width, h = entry.Height;
        double iw = w - 8, ih = h - 14;
        var tokens = new Dictionary<string, string>
        {
            ["W"] = N(w), ["H"] = N(h), ["CX"] = N(w / 2), ["CY"] = N(h / 2),
            ["IW"] = N(iw), ["IH"] = N(ih), ["R"] = N(Math.Min(ih / 2, 28)), ["RH"] = N(ih / 2), ["XR"] = N(4 + iw), ["XRI"] = N(4 + iw - 28),
            ["TY"] = N(4 + ih / 2 + entry.FontSize * 0.36), ["FS"] = N(entry.FontSize), ["FS2"] = N(Math.Max(24, entry.FontSize * 0.6)),
            ["FW"] = N(w - 6), ["FH"] = N(h - 6),
            ["LABEL"] = SecurityElement.Escape(entry.Label), ["SUB"] = SecurityElement.Escape(entry.Sub),
            ["TINT"] = entry.Tint, ["ICON"] = icon,
            ["ICONX"] = N(w / 2 - 32), ["ICONY"] = N(4 + ih / 2 - 32),
        };
        var result = template;
        foreach (var (key, value) in tokens)
            result = result.Replace("{{" + key + "}}", value, StringComparison.Ordinal);
        if (result.Contains("{{", StringComparison.Ordinal))
            throw new InvalidDataException($"{entry.Out}: template {entry.Template} uses a token this builder does not know");
        return result;
    }

    private static string IconShapes(string path)
    {
        var root = XDocument.Load(path).Root!;
        return string.Concat(root.Elements().Select(e => e.ToString(SaveOptions.DisableFormatting)));
    }

    private static string N(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
