/*
 * Runs StageThumbnails.Add on a single-colour case picture rendered in memory, then checks the
 * thumbnail's path, size, colour and repeatability.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using AssetBuilder;
using SkiaSharp;

namespace Tools.Tests;

public class StageThumbnailsTests
{
    [Fact]
    public void Each_case_picture_gets_a_copy_at_the_list_width_with_its_shape_and_the_same_bytes_each_time()
    {
        var rasterizer = new SvgRasterizer(Repo.Layout.Font, SvgRasterizer.LoadSharedDefs(Repo.Layout.SharedDefs));
        var scene = CaseScene.Parse(XDocument.Parse("""
            <svg xmlns="http://www.w3.org/2000/svg" width="750" height="800"><rect width="750" height="800" fill="#a8232e"/></svg>
            """), "probe");
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["illust/stage/case01_before.png"] = rasterizer.RenderPng(scene.Before(), 750, 800),
        };
        // The second case names a picture that isn't in the outputs; it must be passed over
        // without an exception or an entry.
        var cases = new JsonArray(new JsonObject { ["Illust"] = "case01_before.png" }, new JsonObject { ["Illust"] = "gone.png" });

        StageThumbnails.Add(cases, outputs);
        var first = outputs["illust/stage/thumb/case01_before.png"];
        // The second run writes to the same key, so it must replace the entry and not fail on a
        // duplicate.
        StageThumbnails.Add(cases, outputs);

        Assert.Equal(first, outputs["illust/stage/thumb/case01_before.png"]);
        Assert.DoesNotContain("illust/stage/thumb/gone.png", outputs.Keys);
        using var thumb = SKBitmap.Decode(first);
        // The height keeps the 750:800 shape: 209 * 750 / 800 is about 196 wide, which puts pixel
        // (98, 104) near the middle, away from the edges.
        Assert.Equal((StageThumbnails.Width, 209), (thumb.Width, thumb.Height));
        Assert.Equal(new SKColor(0xa8, 0x23, 0x2e), thumb.GetPixel(98, 104));
    }
}
