/*
 * Checks the path that hands a picture to its upload in strips of premultiplied rows instead of
 * one whole pixel array. PngStrips is tested on the PNG form it reads by itself, and
 * PictureDecoder on other forms and on damaged files. The Collected sink puts the strips back
 * together, and the result must equal what StbImageSharp decodes and Premultiplied.InPlace then
 * converts. Damaged files are built by altering a good one, mostly with the checksums set right
 * afterwards, and must end in a reason or a complete set of strips within a time limit.
 */
using System.Buffers.Binary;
using System.Reflection;
using Engine.Assets;
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Tests.Assets;

public sealed class PngStripsTests
{
    /// <summary>Collects the strips into one picture and remembers where each went.</summary>
    private sealed class Collected(int width, int height) : IRowSink
    {
        /// <summary>
        /// Starts as zeros, so a strip that never arrives leaves a transparent black gap that the
        /// pixel comparison can show.
        /// </summary>
        public byte[] Pixels { get; } = new byte[width * height * 4];
        public List<(int Top, int Rows)> Strips { get; } = [];

        /// <summary>
        /// Only the first rows * width * 4 bytes of the strip count; the array may be longer than
        /// that. The position comes from top, while Strips keeps the order of arrival.
        /// </summary>
        public void Write(int top, int rows, byte[] strip)
        {
            Strips.Add((top, rows));
            strip.AsSpan(0, rows * width * 4).CopyTo(Pixels.AsSpan(top * width * 4));
        }
    }

    private static byte[] Samples(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // What the upload took before: the general decoder's pixels, premultiplied whole.
    private static byte[]? GeneralPremultiplied(byte[] png)
    {
        try
        {
            var pixels = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;
            Premultiplied.InPlace(pixels);
            return pixels;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static TheoryData<string, int, int, int, int> OwnForm() => new()
    {
        // name, channels, width, height, filter (-1: a different filter on every row)
        { "RGBA None", 4, 5, 4, 0 },
        { "RGBA Sub", 4, 5, 4, 1 },
        { "RGBA Up", 4, 5, 4, 2 },
        { "RGBA Average", 4, 5, 4, 3 },
        { "RGBA Paeth", 4, 5, 4, 4 },
        { "RGB Sub", 3, 7, 3, 1 },
        { "RGB Paeth", 3, 7, 3, 4 },
        { "one pixel across, every filter", 4, 1, 10, -1 },
        { "RGB odd width, every filter", 3, 33, 11, -1 },
        // Wide enough that a strip holds few rows: strips meet mid-filter, and the last one is short.
        { "RGBA in strips, every filter", 4, 2000, 21, -1 },
        { "RGB in strips, every filter", 3, 2000, 21, -1 },
    };

    [Theory]
    [MemberData(nameof(OwnForm))]
    public void The_builders_form_arrives_in_whole_strips_as_the_general_decoder_premultiplied(string what, int channels, int width, int height, int filter)
    {
        // The seed is the length of the case's name, so renaming a case can change its samples.
        var samples = Samples(width * height * channels, what.Length);
        foreach (int chunks in new[] { 1, 3 })
        {
            var png = TestFiles.Png(width, height, samples, (byte)(channels == 4 ? 6 : 2), y => filter < 0 ? y % 5 : filter, chunks);
            var sink = new Collected(width, height);

            Assert.True(PngStrips.IsOwnForm(png, out int w, out int h));
            Assert.True(PngStrips.TryWrite(png, sink, out bool opaque, out var error), error);

            Assert.Equal((width, height), (w, h));
            Assert.Equal(GeneralPremultiplied(png), sink.Pixels);
            // RGB has no alpha and must be reported opaque. The RGBA cases have random alpha, so
            // they must not be.
            Assert.Equal(channels == 3, opaque);
            int per = Premultiplied.RowsPerStrip(width);
            // The strips must run from top to bottom without gap or overlap, all full but perhaps
            // the last. If a strip held 8 rows, a height of 21 would give (21 + 7) / 8 = 3 strips:
            // (0, 8), (8, 8) and (16, 5).
            Assert.Equal(Enumerable.Range(0, (height + per - 1) / per).Select(i => (i * per, Math.Min(per, height - i * per))), sink.Strips);
        }
    }

    [Fact]
    public void Every_shipped_picture_arrives_as_the_general_decoder_premultiplied()
    {
        var root = typeof(PngStripsTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var files = new[] { "assets", "content" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.png", SearchOption.AllDirectories))
            .ToList();

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            // Every shipped picture is of the builder's form: none goes the general way.
            Assert.True(PngStrips.IsOwnForm(bytes, out int w, out int h), file);
            var sink = new Collected(w, h);
            Assert.True(PngStrips.TryWrite(bytes, sink, out bool opaque, out _), file);
            // Not null here: a shipped picture that the general decoder refused would fail the
            // comparison below.
            var general = GeneralPremultiplied(bytes)!;
            Assert.True(general.AsSpan().SequenceEqual(sink.Pixels), file);
            // Opaque must be true exactly when all alpha bytes are 255, so an RGBA file without
            // transparency counts as opaque too.
            Assert.Equal(Enumerable.Range(0, w * h).All(i => general[i * 4 + 3] == 255), opaque);
        }
    }

    public static TheoryData<string, byte[]> OtherForms()
    {
        return new TheoryData<string, byte[]>
        {
            { "grey", TestFiles.Png(6, 4, Samples(24, 2), 0, _ => 1) },
            { "grey and alpha", TestFiles.Png(6, 4, Samples(48, 3), 4, _ => 2) },
            { "palette", TestFiles.Png(6, 4, Samples(24, 4).Select(b => (byte)(b % 2)).ToArray(), 3, _ => 0, before: ("PLTE", [255, 0, 0, 0, 0, 255])) },
            { "RGB with a transparent colour", TestFiles.Png(2, 1, [1, 2, 3, 4, 5, 6], 2, _ => 0, before: ("tRNS", [0, 1, 0, 2, 0, 3])) },
        };
    }

    [Theory]
    [MemberData(nameof(OtherForms))]
    public void Other_forms_go_whole_through_the_general_decoder_to_the_same_pixels(string what, byte[] png)
    {
        Assert.False(PngStrips.IsOwnForm(png, out _, out _), what);
        // PngStrips gives no size for a form it declines, so the size comes from the general
        // decoder's reading of the header.
        var info = ImageInfo.FromStream(new MemoryStream(png))!.Value;
        var sink = new Collected(info.Width, info.Height);

        // The size passed in is the one the caller expects; a file of another size is refused, as
        // the last test shows.
        Assert.True(PictureDecoder.TryWriteRows(png, info.Width, info.Height, sink, out _, out var error), error);
        Assert.Equal(GeneralPremultiplied(png), sink.Pixels);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var rgba = Samples(40 * 30 * 4, 9);
        // The good file that the cases below damage. Its rows go through all five filters, so the
        // damage can meet any of them.
        var png = TestFiles.Png(40, 30, rgba, 6, y => y % 5);
        var data = new TheoryData<string, byte[]>();
        // Cut at every point from inside the signature to the end chunk.
        for (int cut = 1; cut < png.Length; cut += Math.Max(1, png.Length / 60)) data.Add($"cut at {cut} of {png.Length}", png[..cut]);
        data.Add("cut just before the end", png[..^1]);
        var checksum = png.ToArray();
        // Counted from the end, 12 bytes are the end chunk and the 13th is the last byte of the
        // data chunk's checksum.
        checksum[^13] ^= 0xFF;
        data.Add("a bad checksum on the data", checksum);
        var header = png.ToArray();
        // Offset 29 is the first byte of the header's checksum, right after its 13 bytes of body.
        header[8 + 8 + 13] ^= 0xFF;
        data.Add("a bad checksum on the header", header);
        var deflate = png.ToArray();
        deflate[8 + 25 + 8] = 0x79;
        data.Add("not deflate", deflate);
        var inside = png.ToArray();
        // Damages 40 bytes, starting 20 bytes into the compressed stream and so past its two-byte
        // zlib header; the stream opens normally and goes wrong later.
        for (int i = 8 + 25 + 8 + 20; i < 8 + 25 + 8 + 60; i++) inside[i] ^= 0x5A;
        data.Add("damaged inside the compressed data", Rechecked(inside));
        data.Add("an unknown row filter", TestFiles.Png(40, 30, rgba, 6, y => y == 20 ? 7 : 0));
        // The stream still holds 30 rows of 40 pixels in these cases; only the size in the header
        // changes.
        data.Add("taller than its data", Resized(png, 40, 31));
        data.Add("shorter than its data", Resized(png, 40, 29));
        data.Add("wider than its data", Resized(png, 41, 30));
        data.Add("a zero size", Resized(png, 0, 30));
        data.Add("larger than any picture", Resized(png, 40, 100_000));
        // Marked interlaced, its rows written plainly: the general decoder's to refuse.
        data.Add("interlaced in name only", TestFiles.Png(40, 30, rgba, 6, _ => 0, interlace: 1));
        data.Add("no picture data", png[..33].Concat(png[^12..]).ToArray());
        data.Add("a length past the end", LengthPastTheEnd(png));
        return data;
    }

    // Truncated, damaged or of the wrong size: refused with a reason, or (where the general decoder would
    // still make a picture of it) a whole picture; never a crash, never a hang.
    [Theory]
    [MemberData(nameof(Broken))]
    public async Task Broken_files_are_refused_with_a_reason_and_never_crash_or_hang(string what, byte[] png)
    {
        // The sink has the size asked for, 40 by 30, whatever the damaged header says. A strip
        // outside it would throw in Write.
        var sink = new Collected(40, 30);
        bool written = false;
        string error = "";
        // Runs on another thread so that a hang can be timed out. The results are captured
        // variables and are read only once the task is known to be done.
        var done = Task.Run(() => written = PictureDecoder.TryWriteRows(png, 40, 30, sink, out _, out error));

        Assert.True(await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(10))) == done, what + " hangs");
        // WhenAny hands back a failed task without throwing. After an exception written is still
        // false, so a crash shows up here as a missing reason.
        Assert.True(written || error.Length > 0, what);
        Assert.DoesNotContain('\0', error);
        // A file that is accepted must have delivered all its strips: the height of 30 divided by
        // the rows in a strip, rounded up.
        if (written) Assert.Equal((30 + Premultiplied.RowsPerStrip(40) - 1) / Premultiplied.RowsPerStrip(40), sink.Strips.Count);
    }

    [Fact]
    public void A_stream_that_stops_short_says_how_far_it_got()
    {
        // Nine rows of data under a header that promises ten.
        var png = Resized(TestFiles.Png(9, 9, Samples(9 * 9 * 4, 7), 6, _ => 1), 9, 10);

        Assert.False(PngStrips.TryWrite(png, new Collected(9, 10), out _, out var error));
        Assert.Equal("the picture data stops after 9 of its 10 rows", error);
        // Here the expected size is 9 by 9 while the header says 9 by 10, and the refusal names
        // the sizes instead of the missing row.
        Assert.False(PictureDecoder.TryWriteRows(png, 9, 9, new Collected(9, 9), out _, out error));
        Assert.Equal("the file is now 9x10 pixels, not 9x9", error);
    }

    /// <summary>
    /// Works on a copy, so the same good file can serve several cases. Width is stored at offset 16
    /// and height at 20, both big-endian.
    /// </summary>
    private static byte[] Resized(byte[] png, int width, int height)
    {
        var copy = png.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(8 + 8), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(8 + 8 + 4), height);
        return Rechecked(copy);
    }

    // Every chunk's checksum made right again, so that only the damage meant is there.
    private static byte[] Rechecked(byte[] png)
    {
        for (int at = 8; at + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(at + 4, 4 + length)));
            at += 12 + length;
        }
        return png;
    }

    /// <summary>
    /// Offset 33 is the length field of the chunk after the header. This file must not go through
    /// Rechecked, which follows the stored lengths and would run past the array.
    /// </summary>
    private static byte[] LengthPastTheEnd(byte[] png)
    {
        var copy = png.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(8 + 25), int.MaxValue);
        return copy;
    }
}
