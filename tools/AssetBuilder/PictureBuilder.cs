/*
 * Walks a folder tree of SVG files and puts a PNG for each into the caller's dictionary, keyed by
 * its path relative to that folder. Build takes the size from the svg element and leaves the
 * rendering to the shared rasterizer. Where the root carries data-slice, SliceSidecar checks the
 * value and a small JSON file joins the PNG under the same stem.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace AssetBuilder;

/// <summary>
/// Renders the interface pictures: art/pictures/&lt;path&gt;.svg becomes assets/&lt;path&gt;.png at the size the
/// svg element gives. A root attribute data-slice="left bottom right top" also writes the nine-slice sidecar.
/// </summary>
public sealed class PictureBuilder
{
    private readonly SvgRasterizer _rasterizer;

    public PictureBuilder(SvgRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    public void Build(string sourceRoot, IDictionary<string, byte[]> outputs)
    {
        // A missing folder means no pictures; without this test GetFiles would throw.
        if (!Directory.Exists(sourceRoot))
            return;
        // The file system promises no order, so an ordinal sort makes the order of work the same
        // on any machine.
        var sources = Directory.GetFiles(sourceRoot, "*.svg", SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal);
        foreach (var path in sources)
        {
            // Forward slashes make the output keys the same on Windows as elsewhere.
            var relative = Path.GetRelativePath(sourceRoot, path).Replace('\\', '/');
            var target = relative[..^".svg".Length];
            var doc = XDocument.Load(path);
            var root = doc.Root!;
            int width = (int)(SvgRasterizer.ParseLength(root.Attribute("width")?.Value)
                ?? throw new InvalidDataException($"{relative}: the svg element needs a width"));
            int height = (int)(SvgRasterizer.ParseLength(root.Attribute("height")?.Value)
                ?? throw new InvalidDataException($"{relative}: the svg element needs a height"));
            outputs[target + ".png"] = _rasterizer.RenderPng(doc, width, height);

            var slice = root.Attribute("data-slice")?.Value;
            if (slice != null)
                outputs[target + ".slice.json"] = SliceSidecar(slice, relative);
        }
    }

    internal static byte[] SliceSidecar(string value, string source)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Only plain digits pass, so "4.5" and "-4" are refused. The parsed numbers are discarded,
        // as the texts themselves go into the JSON.
        if (parts.Length != 4 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw new InvalidDataException($"{source}: data-slice needs four whole numbers: left bottom right top");
        // Written out by hand with fixed line feeds, so the bytes don't vary by platform. "12 8 10
        // 6" becomes Left 12, Bottom 8, Right 10, Top 6.
        var json = $"{{\n  \"Left\": {parts[0]},\n  \"Bottom\": {parts[1]},\n  \"Right\": {parts[2]},\n  \"Top\": {parts[3]}\n}}\n";
        return Encoding.UTF8.GetBytes(json);
    }
}
