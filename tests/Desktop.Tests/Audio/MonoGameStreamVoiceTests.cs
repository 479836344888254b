using System.Diagnostics;
using Desktop.Audio;
using Engine.Audio;
using Microsoft.Xna.Framework;

namespace Desktop.Tests.Audio;

/// <summary>
/// A long clip through the real sound library (OpenAL's null device under the test script, which plays in real time
/// without a sound card). Without any device the backend goes silent and there is nothing to check here. In the
/// window tests' collection: a MonoGame game in the same process drives the sound library from its own thread and
/// shuts it down when it is disposed.
/// </summary>
[Collection("window")]
public class MonoGameStreamVoiceTests
{
    private const int Rate = 48000;

    // Just over the streaming threshold: about 1.4 s of stereo at 48 kHz.
    private static readonly int Frames = (int)(MonoGameAudioBackend.StreamAbove / 4) + 1000;

    private sealed class Source(int failAfterReads = int.MaxValue) : IPcmStream
    {
        public List<long> Offsets { get; } = new();
        public bool Disposed { get; private set; }
        public long Length => Frames * 4L;

        public int Read(long offset, Span<byte> into)
        {
            if (Offsets.Count >= failAfterReads) throw new IOException("the disk went away");
            Offsets.Add(offset);
            int n = (int)Math.Min(into.Length, Length - offset);
            into[..n].Fill(0x11);
            return n;
        }

        public void Dispose() => Disposed = true;
    }

    private static AudioClip Clip(Source source) => new("bgm", Rate, 2, Frames * 2, decode: null, open: () => source);

    // The frame loop's dispatch, which asks a stream for its buffers.
    private static bool PumpUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            FrameworkDispatcher.Update();
            if (done()) return true;
            Thread.Sleep(16);
        }
        return false;
    }

    [Fact]
    public void A_looped_stream_wraps_to_its_start_keeps_playing_and_lets_its_source_go_on_stop()
    {
        var log = new MemoryLog();
        using var backend = new MonoGameAudioBackend(log);
        var source = new Source();
        var voice = backend.Play(Clip(source), loop: true, volume: 0.5f);
        if (voice == null) { Assert.True(backend.IsSilent); return; }

        Assert.IsType<MonoGameStreamVoice>(voice);
        Assert.True(PumpUntil(() => source.Offsets.Count(o => o == 0) >= 2), "the loop never came round");
        Assert.True(voice.IsPlaying);
        // One buffer after another, in order, or back to the start.
        var buffer = (long)(Rate * MonoGameStreamVoice.BufferLength.TotalSeconds) * 4;
        Assert.All(source.Offsets.Zip(source.Offsets.Skip(1)), p => Assert.True(p.Second == p.First + buffer || p.Second == 0 || p.Second < p.First));

        voice.Pause();
        int reads = source.Offsets.Count;
        PumpUntil(() => false, 0.6);
        Assert.Equal(reads, source.Offsets.Count);
        Assert.True(voice.IsPlaying);
        voice.Resume();
        Assert.True(PumpUntil(() => source.Offsets.Count > reads), "no more buffers after resuming");

        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.True(source.Disposed);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_stream_that_does_not_loop_plays_to_its_end_and_stops()
    {
        var log = new MemoryLog();
        using var backend = new MonoGameAudioBackend(log);
        var source = new Source();
        var voice = backend.Play(Clip(source), loop: false, volume: 1);
        if (voice == null) return;

        Assert.True(PumpUntil(() => !voice.IsPlaying), "the clip never ended");
        Assert.DoesNotContain(0L, source.Offsets.Skip(1));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_source_that_fails_part_way_stops_the_voice_with_one_line_and_nothing_reaches_the_frame_loop()
    {
        var log = new MemoryLog();
        using var backend = new MonoGameAudioBackend(log);
        var source = new Source(failAfterReads: 5);
        var voice = backend.Play(Clip(source), loop: true, volume: 1);
        if (voice == null) return;

        Assert.True(PumpUntil(() => !voice.IsPlaying), "the voice kept playing");
        PumpUntil(() => false, 0.3);
        Assert.True(source.Disposed);
        var line = Assert.Single(log.Errors);
        Assert.Contains("bgm", line);
        Assert.Contains("the disk went away", line);
    }

    [Fact]
    public void A_long_clip_whose_source_cannot_be_opened_plays_nothing_and_says_so()
    {
        var log = new MemoryLog();
        using var backend = new MonoGameAudioBackend(log);
        var clip = new AudioClip("bgm", Rate, 2, Frames * 2, decode: null, open: () => null);

        Assert.Null(backend.Play(clip, loop: true, volume: 1));
        if (backend.IsSilent) return;
        Assert.Single(log.Errors);
    }
}
