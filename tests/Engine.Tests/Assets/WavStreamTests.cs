/*
 * Checks that a sound clip can be played from its file in small buffers, with loops that join
 * exactly and with files that lie about their size or change underneath. Put writes a WAV file
 * into a temporary folder, Feed loads it through the store and wraps its stream in a PcmFeed, and
 * Played fills buffers and gathers the samples. The samples count up from 1, so the expected sound
 * can be worked out by arithmetic. A clip must be loaded before its file is altered, as the later
 * tests do to see how the stream reacts.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Assets;

public sealed class WavStreamTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wav-stream-test-").FullName;
    private readonly MemoryLog _log = new();
    private readonly AssetStore _store;

    public WavStreamTests() => _store = new AssetStore(_root, _log);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The name may contain folders, as in "sound/bgm", which are made first. Writing to the same
    /// name again replaces the file.
    /// </summary>
    private string Put(string name, byte[] bytes)
    {
        var full = Path.Combine(_root, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    // Sample i is i + 1, so a wrap, a skipped frame or a swapped channel shows in the numbers.
    private static byte[] Ramp(int samples) => MemoryMarshal.AsBytes(Enumerable.Range(1, samples).Select(i => (short)i).ToArray().AsSpan()).ToArray();

    /// <summary>
    /// Collects only the n bytes that Fill reports, since the rest of the reused buffer may hold
    /// older sound. A looping feed does not end by itself, so the number of buffers limits the run;
    /// a result of 0 ends it early.
    /// </summary>
    private static short[] Played(PcmFeed feed, int bufferBytes, int buffers)
    {
        var all = new List<short>();
        var buffer = new byte[bufferBytes];
        for (int i = 0; i < buffers; i++)
        {
            int n = feed.Fill(buffer);
            all.AddRange(MemoryMarshal.Cast<byte, short>(buffer.AsSpan(0, n)).ToArray());
            if (n == 0) break;
        }
        return all.ToArray();
    }

    /// <summary>
    /// The feed reads from the start of the clip through a newly opened stream; both null checks
    /// are waived, so the file must exist and be intact.
    /// </summary>
    private PcmFeed Feed(string name, bool loop)
    {
        var clip = _store.LoadClip(name)!;
        return new PcmFeed(clip.OpenStream()!, clip.Channels, loop);
    }

    [Theory]
    // channels, frames in the clip, buffer bytes (odd sizes are cut to whole frames), buffers played
    [InlineData(1, 7, 6, 9)]
    [InlineData(1, 7, 14, 3)]
    [InlineData(1, 5, 23, 4)]
    [InlineData(2, 5, 12, 7)]
    [InlineData(2, 3, 30, 2)]
    [InlineData(2, 1, 4, 5)]
    public void A_looped_stream_wraps_to_its_start_inside_a_buffer_without_a_gap(int channels, int frames, int bufferBytes, int buffers)
    {
        Put("sound/bgm", TestFiles.Wav(1, channels, 22050, 16, Ramp(frames * channels)));

        var played = Played(Feed("sound/bgm", loop: true), bufferBytes, buffers);

        int frameBytes = 2 * channels;
        // A buffer takes whole frames only. With 23 bytes of mono, 22 are used, which makes 11
        // samples a buffer and 44 in four.
        Assert.Equal(buffers * (bufferBytes / frameBytes * frameBytes) / 2, played.Length);
        // After the last sample the numbers start at 1 again. With 7 mono frames, played[6] is 7
        // and played[7] is 1, wherever the buffer borders fall.
        for (int i = 0; i < played.Length; i++) Assert.Equal(i % (frames * channels) + 1, played[i]);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 6)]
    public void A_stream_that_does_not_loop_ends_with_a_short_buffer_then_nothing(int channels, int bufferBytes)
    {
        Put("sound/jingle", TestFiles.Wav(1, channels, 8000, 16, Ramp(5 * channels)));
        using var feed = Feed("sound/jingle", loop: false);

        // Five frames in total. Mono fills 10 of the 16 bytes and then gives 0; stereo fits one
        // 4-byte frame into each 6-byte buffer.
        Assert.Equal(Enumerable.Range(1, 5 * channels).Select(i => (short)i), Played(feed, bufferBytes, 10));
        // The end is lasting: another Fill after the 0 gives 0 again.
        Assert.Equal(0, feed.Fill(new byte[bufferBytes]));
    }

    [Fact]
    public void Eight_bit_samples_stream_as_the_same_16_bit_samples_the_whole_clip_decodes_to()
    {
        Put("sound/beep", TestFiles.Wav(1, 1, 8000, 8, [128, 255, 0, 129, 7]));
        var clip = _store.LoadClip("sound/beep")!;

        var streamed = Played(new PcmFeed(clip.OpenStream()!, 1, loop: true), 4, 3);

        // Three buffers of 4 bytes hold six samples, one more than the clip, so the sixth must be
        // the first again.
        Assert.Equal(clip.Samples.Concat(clip.Samples).Take(6), streamed);
    }

    [Fact]
    public void A_header_that_claims_more_data_than_the_file_holds_loops_what_is_there_in_whole_frames()
    {
        // Three stereo frames of 4 bytes, then 2 bytes that make only half a frame and must never
        // be heard.
        var wav = TestFiles.Wav(1, 2, 22050, 16, Ramp(6).Concat(new byte[] { 9, 9 }).ToArray());
        // The data is 14 bytes and its size field is the 4 bytes before it, which now claims
        // nearly 4 GB.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(wav.Length - 14 - 4), 0xFFFFFFFF);
        Put("sound/bgm", wav);

        var clip = _store.LoadClip("sound/bgm")!;
        Assert.Equal(6, clip.SampleCount);
        // Twenty bytes are ten samples: the six that are there, then four from the start.
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 6, 1, 2, 3, 4 }, Played(Feed("sound/bgm", loop: true), 20, 1));
    }

    [Fact]
    public void A_chunk_after_the_data_is_never_played_as_sound()
    {
        // Read as sound, the body of this extra chunk would give samples of 0x7F7F, far outside
        // the 1 to 3 of the ramp.
        var wav = TestFiles.Wav(1, 1, 22050, 16, Ramp(3)).Concat("LIST"u8.ToArray()).Concat(new byte[] { 4, 0, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F }).ToArray();
        Put("sound/bgm", wav);

        Assert.Equal(new short[] { 1, 2, 3, 1, 2, 3, 1, 2 }, Played(Feed("sound/bgm", loop: true), 16, 1));
    }

    [Fact]
    public void A_file_cut_short_while_it_plays_ends_the_read_with_an_io_error_not_garbage()
    {
        var full = Put("sound/bgm", TestFiles.Wav(1, 1, 22050, 16, Ramp(100)));
        using var feed = Feed("sound/bgm", loop: true);
        // The clip has 200 bytes of sound, and 80 of them are read before the file shrinks.
        Assert.Equal(80, feed.Fill(new byte[80]));

        // FileShare.ReadWrite lets this handle open beside one that is already reading the file.
        // The cut leaves 140 bytes of sound, 60 of them unread, so the next Fill reaches the
        // missing part.
        using (var file = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            file.SetLength(file.Length - 60);

        Assert.ThrowsAny<IOException>(() => feed.Fill(new byte[200]));
    }

    [Fact]
    public void A_file_changed_or_gone_since_it_was_loaded_opens_no_stream_and_says_so()
    {
        Put("sound/bgm", TestFiles.Wav(1, 1, 22050, 16, Ramp(10)));
        Put("sound/gone", TestFiles.Wav(1, 1, 22050, 16, Ramp(10)));
        var bgm = _store.LoadClip("sound/bgm")!;
        var gone = _store.LoadClip("sound/gone")!;
        Assert.True(bgm.HasStream);

        // The same ten samples, now marked as stereo. The file's length is unchanged, so length
        // alone would not give the change away.
        Put("sound/bgm", TestFiles.Wav(1, 2, 22050, 16, Ramp(10)));
        File.Delete(Path.Combine(_root, "sound/gone.wav"));

        // The order of these two calls fixes the order of the log lines checked below.
        Assert.Null(bgm.OpenStream());
        Assert.Null(gone.OpenStream());
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("changed", _log.Lines[0]);
        Assert.Contains("sound/gone.wav", _log.Lines[1]);
    }

    [Fact]
    public void A_clip_from_samples_in_memory_has_no_stream_to_open()
    {
        var clip = new AudioClip("tone", 8000, 1, [1, 2]);
        // HasStream tells beforehand that there is nothing to open, and OpenStream then answers
        // null instead of throwing.
        Assert.False(clip.HasStream);
        Assert.Null(clip.OpenStream());
    }
}
