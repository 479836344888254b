/*
 * Checks how AssetStore turns files under one root folder into pictures, text, settings records
 * and sound clips, and how it answers names and files it cannot use. xunit makes a new instance
 * for each case, so each starts with an empty folder, an empty log and a store that has loaded
 * nothing. A test writes its files with Put, asks the store by a name without extension, then
 * checks the result together with the log, because a failed load shows as an empty or null result
 * and a log line, not as an exception.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("assets-test-").FullName;
    private readonly MemoryLog _log = new();
    private readonly AssetStore _store;

    public AssetStoreTests() => _store = new AssetStore(_root, _log);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Creates the folders on the way and overwrites a file already there, which the tests that
    /// change a file after its load depend on.
    /// </summary>
    private void Put(string relative, byte[] bytes)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one has to put it into the text
    /// itself.
    /// </summary>
    private void Put(string relative, string text) => Put(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Four bytes a pixel, red first and alpha last. The alphas differ on purpose of the check: the
    /// third pixel is blue with alpha 0, so a loader that premultiplied would turn its 255 into 0
    /// and be caught.
    /// </summary>
    private static readonly byte[] TwoByTwo =
    [
        255, 0, 0, 255, /**/ 0, 255, 0, 128,
        0, 0, 255, 0, /**/ 10, 20, 30, 40,
    ];

    [Fact]
    public void A_png_loads_as_straight_rgba_rows_from_the_top_and_is_cached()
    {
        Put("illust/stage/case01.png", TestFiles.Png(2, 2, TwoByTwo));

        var sprite = _store.LoadSprite("illust/stage/case01");

        Assert.False(sprite.IsEmpty);
        Assert.Equal((2, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(TwoByTwo, sprite.Texture.Rgba);
        Assert.Equal("illust/stage/case01", sprite.Name);
        // Same, not Equal: a second decode with equal pixels would fail here. The texture is
        // shared as well, whether reached through the sprite or directly.
        Assert.Same(sprite, _store.LoadSprite("illust/stage/case01"));
        Assert.Same(sprite.Texture, _store.LoadTexture("illust/stage/case01"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_or_broken_picture_gives_an_empty_sprite_and_one_log_line()
    {
        Put("illust/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        var missing = _store.LoadSprite("illust/stage/nothing");
        // The repeated request must add no line: the count below is 2 for three loads, one for
        // each bad name.
        _store.LoadSprite("illust/stage/nothing");
        var broken = _store.LoadSprite("illust/broken");

        Assert.True(missing.IsEmpty);
        Assert.True(broken.IsEmpty);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("illust/stage/nothing.png", _log.Lines[0]);
        Assert.Contains("illust/broken.png", _log.Lines[1]);
    }

    public static TheoryData<string, byte[], string> Unshowable()
    {
        var good = TestFiles.Png(8, 8, new byte[8 * 8 * 4]);
        var huge = TestFiles.Png(1, 1, new byte[4]);
        // Same file, its header claiming 20000 x 20000: the decoder would allocate 1.6 GB for it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 20000);
        // After the 8-byte signature come 4 bytes of chunk length and 4 of chunk type, so the
        // width is at offset 16 and the height at 20, both big-endian. The header's checksum is
        // not renewed, yet the expected reason is the size, so a checksum complaint must not take
        // its place.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 20000);
        // Each row pairs damaged bytes with words its log line must contain. The first 33 bytes
        // are the signature (8) and the whole header chunk (4 + 4 + 13 + 4 = 25), so "header only"
        // ends cleanly between chunks. Dropping the last 20 bytes takes the 12-byte end chunk and
        // 8 bytes of the chunk before it, so "truncated" ends inside a chunk.
        return new()
        {
            { "truncated", good[..(good.Length - 20)], "cut short" },
            { "header only", good[..33], "no picture data" },
            { "text", "<html>not found</html>"u8.ToArray(), "not a PNG file" },
            { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46, 0x49, 0x46], "not a PNG file" },
            { "empty", [], "empty" },
            { "huge", huge, "20000 x 20000 pixels is above the size limit" },
            { "broken data", CorruptData(good), "cannot be decoded" },
        };
    }

    /// <summary>
    /// Damages a copy, leaving the caller's array as it was. The loop starts at 8 + 25 + 8 + 2 = 43
    /// (signature, header chunk, length and type of the data chunk, zlib header) and changes the
    /// six bytes 43 to 48. XOR with a non-zero value alters a byte whatever it held.
    /// </summary>
    private static byte[] CorruptData(byte[] png)
    {
        var copy = (byte[])png.Clone();
        // Inside the IDAT body, past its two-byte zlib header.
        for (int i = 8 + 25 + 8 + 2; i < 8 + 25 + 8 + 8; i++) copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// The store is new for each row, so the single line in the log belongs to this picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unshowable))]
    public void A_picture_that_cannot_be_shown_is_logged_with_its_real_reason(string name, byte[] bytes, string reason)
    {
        Put($"illust/{name}.png", bytes);
        Assert.True(_store.LoadSprite("illust/" + name).IsEmpty);
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"illust/{name}.png: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\0', line);
        // The control: an undamaged picture of the same size passes the check, so the rows fail
        // for their damage and not for what they were made from.
        Assert.Null(PictureCheck.Problem(TestFiles.Png(8, 8, new byte[8 * 8 * 4])));
    }

    [Fact]
    public void Prefetched_pictures_load_as_without_the_hint_and_only_the_load_logs()
    {
        Put("illust/good.png", TestFiles.Png(2, 2, TwoByTwo));
        Put("illust/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        // A hint may hold anything: a broken file, a missing one, a path outside the root, or
        // strings that are no picture path. None of them may throw or log, since a hinted picture
        // may never be asked for.
        _store.Prefetch(["illust/good", "illust/broken", "illust/nothing", "../outside", "bg", "#FFFFFFFF", ""]);
        Assert.Empty(_log.Lines);

        var good = _store.LoadSprite("illust/good");
        var broken = _store.LoadSprite("illust/broken");
        // The second load of the broken picture adds no line, and "illust/nothing" is only hinted,
        // never loaded, so one line remains in total.
        _store.LoadSprite("illust/broken");

        Assert.Equal(TwoByTwo, good.Texture.Rgba);
        Assert.Same(good.Texture, _store.LoadTexture("illust/good"));
        Assert.True(broken.IsEmpty);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("asset unreadable: illust/broken.png", line);
    }

    [Fact]
    public void Files_with_the_same_bytes_under_two_names_are_one_picture_with_a_sprite_each()
    {
        var png = TestFiles.Png(2, 2, TwoByTwo);
        Put("layer/clear/bg.png", png);
        Put("layer/score/bg.png", png);
        // Only one of the two equal files has a sidecar. The border belongs to the sprite, so the
        // shared texture must not carry it over to the other name. The sides left out, top and
        // bottom, count as 0.
        Put("layer/score/bg.slice.json", """{"left": 1, "right": 1}""");
        var other = (byte[])TwoByTwo.Clone();
        // One colour step in one byte: pictures that merely look alike must stay separate.
        other[0] = 254;
        Put("layer/miss/bg.png", TestFiles.Png(2, 2, other));
        // One name decoded ahead (done or not by the load), the other not: the same either way.
        _store.Prefetch(["layer/score/bg", "layer/miss/bg"]);

        var clear = _store.LoadSprite("layer/clear/bg");
        var score = _store.LoadSprite("layer/score/bg");
        var miss = _store.LoadSprite("layer/miss/bg");

        Assert.Same(clear.Texture, score.Texture);
        Assert.NotSame(clear.Texture, miss.Texture);
        Assert.Equal((0f, 0f, 0f, 0f), clear.Border);
        Assert.Equal((1f, 0f, 1f, 0f), score.Border);
        Assert.Equal(TwoByTwo, score.Texture.Rgba);
        Assert.Equal(other, miss.Texture.Rgba);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Nine_slice_borders_come_from_the_sidecar_and_bad_ones_are_ignored()
    {
        Put("image/frame.png", TestFiles.Png(2, 2, TwoByTwo));
        Put("image/frame.slice.json", """{"left":1,"bottom":0,"right":1,"top":0.5}""");
        Put("image/wide.png", TestFiles.Png(2, 2, TwoByTwo));
        // The borders add up to 2 + 1 = 3 pixels on a picture 2 wide, so the whole sidecar is
        // dropped and logged. The frame above has 1 + 1 = 2, which just fits. Borders read back in
        // the order left, bottom, right, top.
        Put("image/wide.slice.json", """{"left":2,"right":1}""");

        Assert.Equal((1f, 0f, 1f, 0.5f), _store.LoadSprite("image/frame").Border);
        Assert.Equal((0f, 0f, 0f, 0f), _store.LoadSprite("image/wide").Border);
        Assert.True(_log.Has("image/wide.slice.json"));
    }

    /// <summary>
    /// Some of these stay inside the root once resolved, such as "illust/../illust/stage/case01",
    /// and are refused all the same, so a check of the resolved path alone would not do. Drive
    /// letters and backslashes are refused on systems where they are ordinary characters too.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "",
        "../outside",
        "illust/../../outside",
        "illust/..",
        "illust/../illust/stage/case01",
        "/etc/passwd",
        "C:/Windows/win",
        "c:outside",
        "illust\\stage\\case01",
        "illust/stage/case01\0",
        "..",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        // Something real just outside the root, so a refusal is not just a missing file.
        var outside = Path.Combine(Path.GetDirectoryName(_root)!, "outside.png");
        // The root is a direct child of the temp folder, so "../outside" with the extension png
        // names exactly this file.
        File.WriteAllBytes(outside, TestFiles.Png(2, 2, TwoByTwo));
        try
        {
            Assert.True(_store.LoadSprite(name).IsEmpty);
            Assert.Null(_store.LoadText(name));
            Assert.Null(_store.LoadClip(name));
            Assert.False(_store.Exists(name, "png"));
            // Whatever is logged must be a refusal. A line about a missing or unreadable file
            // would mean that the name had got past the check.
            Assert.All(_log.Lines, l => Assert.Contains("asset path refused: ", l));
        }
        finally
        {
            // Dispose deletes only the root, and this file lies beside it, so it has to go here
            // even when an assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Text_prefers_json_then_txt_and_reports_a_missing_one()
    {
        Put("data/qanda.json", """{"data":[]}""");
        Put("data/qanda.txt", "not this");
        // The text starts with a byte order mark, which must be gone from the result.
        Put("data/notes.txt", "\uFEFF設問");

        Assert.Equal("""{"data":[]}""", _store.LoadText("data/qanda"));
        Assert.Equal("設問", _store.LoadText("data/notes"));
        Assert.Null(_store.LoadText("data/none"));
        Assert.Single(_log.Lines);
        Assert.Contains("data/none", _log.Lines[0]);
    }

    /// <summary>
    /// The values are public fields, not properties, so the reader has to fill fields. The empty
    /// strings are what remains for a name the JSON does not give.
    /// </summary>
    public sealed class EditorSettingData
    {
        public string REMOTE_URL = "";
        public string PRIVACY_POLICY = "";
    }

    [Fact]
    public void Settings_records_are_read_by_name_and_failures_give_null_with_a_log_line()
    {
        // The lower-case key has to find REMOTE_URL, and the unknown "Extra" must be passed over
        // without a log line.
        Put("settings/EditorSettingData.json", """{"remote_url":"https://127.0.0.1:5001/content.json","Extra":1}""");
        Put("settings/Broken.json", """{"REMOTE_URL":3}""");

        var settings = _store.LoadSettings<EditorSettingData>("EditorSettingData");
        Assert.Equal("https://127.0.0.1:5001/content.json", settings!.REMOTE_URL);
        Assert.Equal("", settings.PRIVACY_POLICY);

        Assert.Null(_store.LoadSettings<EditorSettingData>("Broken"));
        Assert.Null(_store.LoadSettings<EditorSettingData>("Missing"));
        // This path leads back to a file that exists, so null can only come from the refusal and
        // not from absence.
        Assert.Null(_store.LoadSettings<EditorSettingData>("../settings/EditorSettingData"));
        Assert.Equal(3, _log.Lines.Count);
        Assert.Contains("settings/Broken.json", _log.Lines[0]);
        Assert.Contains("settings/Missing.json", _log.Lines[1]);
        Assert.Contains("asset path refused", _log.Lines[2]);
    }

    [Fact]
    public void Exists_takes_the_extension_with_or_without_its_dot()
    {
        Put("image/progress_on.png", TestFiles.Png(2, 2, TwoByTwo));
        Assert.True(_store.Exists("image/progress_on", "png"));
        Assert.True(_store.Exists("image/progress_on", ".png"));
        Assert.False(_store.Exists("image/progress_off", ".png"));
    }

    [Fact]
    public void Wav_clips_decode_16_bit_stereo_and_8_bit_mono()
    {
        short[] stereo = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        // BlockCopy counts in bytes and keeps the machine's byte order, which is the little-endian
        // order of WAV on the usual platforms. The six samples are three stereo frames, hence the
        // length of 3 / 22050 s.
        var bytes = new byte[stereo.Length * 2];
        Buffer.BlockCopy(stereo, 0, bytes, 0, bytes.Length);
        // Every test file opens with an odd-sized chunk, so this also reads past its pad byte.
        Put("sound/click.wav", TestFiles.Wav(1, 2, 22050, 16, bytes));
        Put("sound/beep.wav", TestFiles.Wav(1, 1, 8000, 8, [128, 255, 0, 129, 7]));
        Put("sound/ext.wav", TestFiles.Wav(1, 1, 8000, 16, [1, 0, 2, 0], extensible: true));

        var click = _store.LoadClip("sound/click")!;
        Assert.Equal((22050, 2), (click.SampleRate, click.Channels));
        Assert.Equal(stereo, click.Samples);
        Assert.Equal(3f / 22050, click.Length, 6);
        Assert.Same(click, _store.LoadClip("sound/click"));

        var beep = _store.LoadClip("sound/beep")!;
        Assert.Equal(1, beep.Channels);
        // 8-bit WAV is unsigned with its middle at 128, so a byte b becomes (b - 128) << 8: 128
        // gives 0, 255 gives 32512, 0 gives -32768.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8, 1 << 8, (7 - 128) << 8 }, beep.Samples);

        Assert.Equal(new short[] { 1, 2 }, _store.LoadClip("sound/ext")!.Samples);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_clip_decodes_its_samples_from_its_file_when_asked_and_again_after_letting_them_go_or_refuses_a_changed_or_missing_one()
    {
        Put("sound/se.wav", TestFiles.Wav(1, 1, 8000, 16, [1, 0, 2, 0, 3, 0]));
        Put("sound/bgm.wav", TestFiles.Wav(1, 1, 8000, 16, [1, 0, 2, 0]));
        Put("sound/gone.wav", TestFiles.Wav(1, 1, 8000, 16, [1, 0]));
        var se = _store.LoadClip("sound/se")!;
        var bgm = _store.LoadClip("sound/bgm")!;
        var gone = _store.LoadClip("sound/gone")!;
        // Loading reads enough to know the length but holds no samples; the first use of Samples
        // decodes them.
        Assert.False(se.HasPcm);
        Assert.Equal(3f / 8000, se.Length, 6);

        Assert.Equal(new short[] { 1, 2, 3 }, se.Samples);
        Assert.True(se.HasPcm);
        se.ReleasePcm();
        Assert.False(se.HasPcm);
        Assert.Equal(new short[] { 1, 2, 3 }, se.Samples);
        Assert.Empty(_log.Lines);

        // The file grows from two samples to three after its load. The clip must then give null
        // instead of samples that no longer match its length, which stays at 2 / 8000 s.
        Put("sound/bgm.wav", TestFiles.Wav(1, 1, 8000, 16, [1, 0, 2, 0, 3, 0]));
        File.Delete(Path.Combine(_root, "sound/gone.wav"));
        Assert.Null(bgm.Pcm());
        Assert.Null(gone.Pcm());
        Assert.Equal(2f / 8000, bgm.Length, 6);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("sound/bgm.wav", _log.Lines[0]);
        Assert.Contains("sound/gone.wav", _log.Lines[1]);
    }

    [Fact]
    public void A_clip_made_from_samples_in_memory_keeps_them()
    {
        var clip = new Engine.Audio.AudioClip("tone", 8000, 1, [5, 6]);
        // There is no file to decode from again, so letting go must leave the samples in place.
        clip.ReleasePcm();
        Assert.Equal(new short[] { 5, 6 }, clip.Samples);
    }

    [Theory]
    [InlineData(3, 1, 32, "encoding")]
    [InlineData(1, 6, 16, "channel")]
    [InlineData(1, 1, 24, "24 bits")]
    [InlineData(2, 1, 4, "encoding")]
    public void Other_wav_formats_give_null_and_a_log_line(int format, int channels, int bits, string reason)
    {
        // Twelve bytes are a whole number of sample frames in every row (one frame for 6 channels
        // of 16 bits), so the size of the data gives no other ground for refusal.
        Put("sound/odd.wav", TestFiles.Wav(format, channels, 44100, bits, new byte[12]));

        Assert.Null(_store.LoadClip("sound/odd"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("sound/odd.wav", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_wav_without_a_riff_header_or_data_gives_null()
    {
        Put("sound/text.wav", "hello, not audio");
        var header = TestFiles.Wav(1, 1, 8000, 16, []);
        // The RIFF header (12 bytes) and a plain format chunk (8 + 16) already fill 36 bytes, so
        // the cut leaves no data chunk.
        Put("sound/cut.wav", header[..36]);

        Assert.Null(_store.LoadClip("sound/text"));
        Assert.Null(_store.LoadClip("sound/cut"));
        Assert.Null(_store.LoadClip("sound/absent"));
        Assert.Equal(3, _log.Lines.Count);
    }

    [Fact]
    public void Pictures_let_go_by_folder_are_those_directly_in_it_and_drop_their_pixels()
    {
        // Files with equal bytes share one texture, and a release would then show on several
        // names. So the pixels are XORed with the length of the name (19, 25 and 23), and the
        // fourth picture has them reversed.
        foreach (var name in new[] { "illust/stage/case01", "illust/stage/thumb/case01", "illust/answer/case01_q1", "Image/layer/play/bg" })
            Put(name + ".png", TestFiles.Png(2, 2, name == "Image/layer/play/bg" ? TwoByTwo.Reverse().ToArray() : TwoByTwo.Select(b => (byte)(b ^ name.Length)).ToArray()));
        var stage = _store.LoadTexture("illust/stage/case01");
        var thumb = _store.LoadTexture("illust/stage/thumb/case01");
        var answer = _store.LoadTexture("illust/answer/case01_q1");
        var chrome = _store.LoadTexture("Image/layer/play/bg");
        var missing = _store.LoadTexture("illust/stage/case99");
        // Reading Rgba makes both pictures hold pixels, so the checks below can tell one that
        // dropped them from one that kept them.
        _ = stage.Rgba;
        _ = chrome.Rgba;

        int released = _store.ReleasePictures(["illust/stage", "illust/answer"]);

        // Case01 in the stage folder and the one answer picture. The thumb is a folder deeper, and
        // the missing picture does not count although its name is in a released folder.
        Assert.Equal(2, released);
        Assert.Equal((true, false, true, false, false),
            (stage.ReleaseRequested, thumb.ReleaseRequested, answer.ReleaseRequested, chrome.ReleaseRequested, missing.ReleaseRequested));
        Assert.False(stage.HoldsPixels);
        Assert.True(chrome.HoldsPixels);
        // Still loaded: asked for again, the same picture decodes again.
        Assert.Same(stage, _store.LoadTexture("illust/stage/case01"));
        Assert.Equal(TwoByTwo.Select(b => (byte)(b ^ "illust/stage/case01".Length)).ToArray(), stage.Rgba);
    }
}
