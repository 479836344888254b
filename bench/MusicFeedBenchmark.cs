using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;

namespace Bench;

/// <summary>
/// What the title music costs the frame that feeds it one buffer (a quarter second of the track, about one frame
/// in fifteen), read from its file, against the same bytes copied from memory, as if the whole track were held.
/// </summary>
[MemoryDiagnoser]
public class MusicFeedBenchmark
{
    private sealed class NoLog : ILogSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }

    private PcmFeed? _feed;
    private byte[] _track = [];
    private int _at;
    private readonly byte[] _buffer = new byte[(int)(22050 * 0.25) * 2];

    [GlobalSetup]
    public void Setup()
    {
        var root = typeof(MusicFeedBenchmark).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var clip = new AssetStore(Path.Combine(root, "assets"), new NoLog()).LoadClip("sound/bgk_music")!;
        _feed = new PcmFeed(clip.OpenStream()!, clip.Channels, loop: true);
        _track = clip.Pcm()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _feed?.Dispose();

    [Benchmark(Baseline = true)]
    public int FromMemory()
    {
        int n = Math.Min(_buffer.Length, _track.Length - _at);
        _track.AsSpan(_at, n).CopyTo(_buffer);
        _at = (_at + n) % _track.Length;
        return n;
    }

    [Benchmark]
    public int FromFile() => _feed!.Fill(_buffer);
}
