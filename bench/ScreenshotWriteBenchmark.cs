using System.Reflection;
using BenchmarkDotNet.Attributes;
using Desktop.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Bench;

/// <summary>
/// What encoding a screenshot costs, the canvas's pixels given (a docs shot of the play screen, 750 × 1334):
/// the framework's writer, which takes the picture whole, against ours, which takes it a strip at a time.
/// Reading the pixels back from the GPU is not in it (it needs the window).
/// </summary>
[MemoryDiagnoser]
public class ScreenshotWriteBenchmark
{
    private byte[] _pixels = [];
    private int _width, _height;

    [GlobalSetup]
    public void Setup()
    {
        var root = typeof(ScreenshotWriteBenchmark).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "docs", "play", "06_answer.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        (_pixels, _width, _height) = (image.Data, image.Width, image.Height);
    }

    [Benchmark(Baseline = true)]
    public long WholePicture()
    {
        using var file = new MemoryStream();
        // As the framework's own save does: the picture read back whole into a new array, then encoded.
        var copy = _pixels.ToArray();
        new ImageWriter().WritePng(copy, _width, _height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.Length;
    }

    [Benchmark]
    public long InStrips()
    {
        using var file = new MemoryStream();
        CanvasPngWriter.Write(file, _width, _height, (first, rows, into) => _pixels.AsSpan(first * _width * 4, rows * _width * 4).CopyTo(into));
        return file.Length;
    }
}
