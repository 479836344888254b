using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace AssetBuilder;

/// <summary>
/// Turns SVG sources into PNG bytes. Every text is set in the game's own font, and the PNG encoder runs
/// with fixed settings, so the same source always gives the same bytes.
/// </summary>
public sealed class SvgRasterizer
{
    private readonly string _fontPath;
    private readonly XElement? _sharedDefs;

    public SvgRasterizer(string fontPath, XElement? sharedDefs)
    {
        _fontPath = fontPath;
        _sharedDefs = sharedDefs;
    }

    public static XNamespace Ns => "http://www.w3.org/2000/svg";

    /// <summary>
    /// Reads the shared definitions: a file, or every SVG of a folder in name order. Their children (style,
    /// figures, gradients) go into every source.
    /// </summary>
    public static XElement? LoadSharedDefs(string path)
    {
        var files = Directory.Exists(path)
            ? Directory.GetFiles(path, "*.svg").OrderBy(p => p, StringComparer.Ordinal).ToArray()
            : File.Exists(path) ? [path] : [];
        if (files.Length == 0)
            return null;
        var defs = new XElement(Ns + "defs");
        foreach (var file in files)
        {
            foreach (var child in XDocument.Load(file).Root!.Elements())
                defs.Add(new XElement(child));
        }
        return defs;
    }

    public byte[] RenderPng(XDocument source, int width, int height)
    {
        var doc = new XDocument(source);
        var root = doc.Root!;
        if (_sharedDefs != null)
            root.AddFirst(new XElement(_sharedDefs));
        // Text falls back to the root's family, so every label is set in the shipped font.
        root.SetAttributeValue("font-family", "VL Gothic");

        using var svg = new SKSvg();
        using var typeface = new CustomTypefaceProvider(_fontPath, 0);
        svg.Settings.TypefaceProviders!.Clear();
        svg.Settings.TypefaceProviders.Add(typeface);
        var picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting))
            ?? throw new InvalidDataException("the SVG source gave no picture");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(width / SourceWidth(root, bounds.Width), height / SourceHeight(root, bounds.Height));
        canvas.DrawPicture(picture);
        canvas.Flush();

        using var image = surface.Snapshot();
        using var bitmap = new SKBitmap(info);
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("could not read the rendered pixels");
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    private static float SourceWidth(XElement root, float fallback) =>
        ParseLength(root.Attribute("width")?.Value) ?? fallback;

    private static float SourceHeight(XElement root, float fallback) =>
        ParseLength(root.Attribute("height")?.Value) ?? fallback;

    internal static float? ParseLength(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        var trimmed = value.Trim();
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
            trimmed = trimmed[..^2];
        return float.TryParse(trimmed, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : null;
    }
}
