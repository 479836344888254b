using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Rendering;
using StbImageSharp;

namespace Bench;

/// <summary>
/// What a 750 × 1334 background costs before its upload: decoded whole by the general decoder and
/// premultiplied in place (the way it was), against read a strip of rows at a time into a sink that, as the
/// texture's would, takes each strip as it comes.
/// </summary>
[MemoryDiagnoser]
public class PictureDecodeBenchmark
{
    private byte[] _file = [];
    private readonly Discard _sink = new();

    private sealed class Discard : IRowSink
    {
        public int Rows;

        public void Write(int top, int rows, byte[] strip) => Rows += rows;
    }

    [GlobalSetup]
    public void Setup()
    {
        var root = typeof(PictureDecodeBenchmark).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        _file = File.ReadAllBytes(Path.Combine(root, "assets", "Image", "layer", "stage", "bg.png"));
    }

    [Benchmark(Baseline = true)]
    public bool WholeThenPremultiplied()
    {
        var pixels = ImageResult.FromMemory(_file, ColorComponents.RedGreenBlueAlpha).Data;
        return Premultiplied.InPlace(pixels);
    }

    [Benchmark]
    public bool InStrips()
    {
        PictureDecoder.TryWriteRows(_file, 750, 1334, _sink, out bool opaque, out _);
        return opaque;
    }
}
