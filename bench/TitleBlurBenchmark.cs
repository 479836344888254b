using System.Reflection;
using BenchmarkDotNet.Attributes;
using Desktop.Rendering;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The title effect's blurred copy of a 750 × 800 case picture from its premultiplied rows (the decode is the
/// same either way and left out): blurred whole, as it was, against reduced a quarter on each side as the rows
/// come and blurred small with the blur matched.
/// </summary>
[MemoryDiagnoser]
public class TitleBlurBenchmark
{
    private byte[] _pixels = [];
    private byte[] _work = [];
    private int _width, _height;

    [GlobalSetup]
    public void Setup()
    {
        var root = typeof(TitleBlurBenchmark).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "assets", "illust", "stage", "case01_before.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        (_width, _height) = (image.Width, image.Height);
        _pixels = image.Data;
        Premultiplied.InPlace(_pixels);
        _work = new byte[_pixels.Length];
    }

    [Benchmark(Baseline = true)]
    public byte Whole()
    {
        _pixels.CopyTo(_work, 0);
        PixelFilters.DarkenedBlurInPlace(_work, _width, _height, 6, 3, 0.35f);
        return _work[0];
    }

    [Benchmark]
    public byte Reduced()
    {
        var (factor, radius, passes) = PixelFilters.ReducedBlur(6, 3, 4);
        using var small = new ReducedRows(_width, _height, factor);
        small.Take(0, _pixels);
        PixelFilters.DarkenedBlurInPlace(small.Result.Pixels, small.Result.Width, small.Result.Height, radius, passes, 0.35f);
        return small.Result.Pixels[0];
    }
}
