using System.Text.Json.Nodes;
using SkiaSharp;

namespace AssetBuilder;

/// <summary>
/// The stage list's small copies of the case pictures, at the size the list draws them, so that the list
/// holds a few kilobytes a row instead of the full picture. The game falls back to the full picture when
/// one is missing.
/// </summary>
public static class StageThumbnails
{
    /// <summary>Width of the list entry's picture frame in the layout (canvas units, one pixel each).</summary>
    public const int Width = 196;
    public const string Folder = "illust/stage/thumb/";

    public static void Add(JsonArray cases, IDictionary<string, byte[]> outputs)
    {
        foreach (var stage in cases)
        {
            var name = stage?["Illust"]?.GetValue<string>();
            if (string.IsNullOrEmpty(name) || !outputs.TryGetValue("illust/stage/" + name, out var full)) continue;
            outputs[Folder + name] = Shrink(full, Width);
        }
    }

    internal static byte[] Shrink(byte[] png, int width)
    {
        using var source = SKBitmap.Decode(png) ?? throw new InvalidDataException("a case picture does not decode");
        int height = Math.Max(1, (int)Math.Round(source.Height * (double)width / source.Width));
        using var small = source.Resize(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul),
            new SKSamplingOptions(SKCubicResampler.Mitchell)) ?? throw new InvalidOperationException("the picture could not be scaled");
        using var pixmap = small.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
