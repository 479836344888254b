/*
 * Compares PngRows, which decodes one particular form of PNG by itself, with the general decoder
 * of StbImageSharp. Files of that form must give the same pixels from both; other forms and broken
 * files must be declined by TryDecodeOwnForm, after which DecodeRgba has to end in the general
 * decoder's pixels or its very error. General and Decoded turn either outcome into a pair of
 * pixels and error text, so that results and refusals are compared alike. The pictures come from
 * TestFiles.Png, some with single bytes altered, and from the PNG files in the repository.
 */
using System.Buffers.Binary;
using System.Reflection;
using Engine.Assets;
using StbImageSharp;

namespace Engine.Tests.Assets;

public sealed class PngRowsTests
{
    /// <summary>
    /// The seed fixes the bytes, so a failing case fails again with the same picture.
    /// </summary>
    private static byte[] Samples(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // What the general decoder makes of the bytes: its pixels, or its refusal.
    private static (byte[]? Pixels, string? Error) General(byte[] bytes)
    {
        try
        {
            return (ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data, null);
        }
        catch (Exception e)
        {
            return (null, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Same shape as General: exactly one of the two values is null. The exception's type is part
    /// of the text, so an equal message from another exception type does not pass.
    /// </summary>
    private static (byte[]? Pixels, string? Error) Decoded(byte[] bytes)
    {
        try
        {
            return (PngRows.DecodeRgba(bytes), null);
        }
        catch (Exception e)
        {
            return (null, e.GetType().Name + ": " + e.Message);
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
        { "RGB None", 3, 7, 3, 0 },
        { "RGB Sub", 3, 7, 3, 1 },
        { "RGB Up", 3, 7, 3, 2 },
        { "RGB Average", 3, 7, 3, 3 },
        { "RGB Paeth", 3, 7, 3, 4 },
        { "one pixel across, every filter", 4, 1, 10, -1 },
        { "RGB one pixel across, every filter", 3, 1, 10, -1 },
        { "RGBA odd width, every filter", 4, 33, 11, -1 },
        { "RGB odd width, every filter", 3, 33, 11, -1 },
    };

    [Theory]
    [MemberData(nameof(OwnForm))]
    public void The_builders_form_decodes_row_by_row_to_the_general_decoders_pixels(string what, int channels, int width, int height, int filter)
    {
        var samples = Samples(width * height * channels, what.Length);
        // Three chunks cut the compressed stream at arbitrary bytes, so the decoder has to carry
        // on across chunk borders.
        foreach (int chunks in new[] { 1, 3 })
        {
            // Colour type 6 is RGBA and 2 is RGB. With filter -1, rows 0 to 4 use filters 0 to 4
            // and row 5 starts again at 0.
            var png = TestFiles.Png(width, height, samples, (byte)(channels == 4 ? 6 : 2), y => filter < 0 ? y % 5 : filter, chunks);

            var own = PngRows.TryDecodeOwnForm(png, out int w, out int h);

            Assert.NotNull(own);
            Assert.Equal((width, height), (w, h));
            Assert.Equal(General(png).Pixels, own);
        }
    }

    [Fact]
    public void Every_shipped_picture_decodes_to_the_general_decoders_pixels()
    {
        // The repository's folder is read from metadata built into the test assembly under the key
        // RepoRoot; without that attribute First throws.
        var root = typeof(PngRowsTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var files = new[] { "assets", "content" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.png", SearchOption.AllDirectories))
            .ToList();

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var own = PngRows.TryDecodeOwnForm(bytes, out _, out _);
            // Every shipped picture is of the builder's form: none goes the general way.
            Assert.True(own != null, file);
            Assert.True(General(bytes).Pixels.AsSpan().SequenceEqual(own), file);
        }
    }

    public static TheoryData<string, byte[]> OtherForms()
    {
        var rgba = Samples(6 * 4 * 4, 1);
        var png = TestFiles.Png(6, 4, rgba, 6, y => y % 5);
        var sixteen = png.ToArray();
        // Byte 24 is the bit depth: 8 bytes of signature, 8 of chunk length and type, then 4 each
        // for width and height.
        sixteen[8 + 8 + 8] = 16;
        var deflate = png.ToArray();
        // The first byte of the zlib stream: a compression method that is not deflate.
        deflate[8 + 25 + 8] = 0x79;
        // Filter numbers run from 0 to 4, so row 2 carries an unknown one. TestFiles.Png writes
        // such a row's samples unchanged behind that number.
        var filter = TestFiles.Png(6, 4, rgba, 6, y => y == 2 ? 5 : 0);
        // The cuts follow the chunk sizes. The last 12 bytes are the end chunk and the first 33
        // the signature and header. Cutting 30 bytes takes the end chunk, the 4-byte checksum and
        // 14 bytes of compressed data.
        return new TheoryData<string, byte[]>
        {
            { "grey", TestFiles.Png(6, 4, Samples(24, 2), 0, _ => 1) },
            { "grey and alpha", TestFiles.Png(6, 4, Samples(48, 3), 4, _ => 2) },
            { "palette", TestFiles.Png(6, 4, Samples(24, 4).Select(b => (byte)(b % 2)).ToArray(), 3, _ => 0, before: ("PLTE", [255, 0, 0, 0, 0, 255])) },
            { "RGB with a transparent colour", TestFiles.Png(2, 1, [1, 2, 3, 4, 5, 6], 2, _ => 0, before: ("tRNS", [0, 1, 0, 2, 0, 3])) },
            { "interlaced", TestFiles.Png(6, 4, rgba, 6, _ => 0, interlace: 1) },
            { "16 bits a sample", sixteen },
            { "an unknown critical chunk", TestFiles.Png(6, 4, rgba, 6, _ => 0, before: ("ZZZZ", [1])) },
            { "not deflate", deflate },
            { "an unknown row filter", filter },
            { "cut inside the pixels", png[..(png.Length - 30)] },
            { "no end chunk", TestFiles.Png(6, 4, rgba, 6, _ => 0)[..^12] },
            { "no picture data", png[..33].Concat(png[^12..]).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(OtherForms))]
    public void Other_forms_and_broken_files_go_to_the_general_decoder_as_before(string what, byte[] png)
    {
        // Null means "not my form" and is no error by itself; the comparison below covers what
        // DecodeRgba makes of the file afterwards.
        Assert.True(PngRows.TryDecodeOwnForm(png, out _, out _) == null, what);
        var (general, decoded) = (General(png), Decoded(png));
        Assert.Equal(general.Error, decoded.Error);
        Assert.Equal(general.Pixels, decoded.Pixels);
    }

    [Fact]
    public void A_stream_that_stops_short_of_the_last_row_is_refused_by_both()
    {
        var rgba = Samples(9 * 9 * 4, 7);
        var png = TestFiles.Png(9, 9, rgba, 6, _ => 1);
        // The header says ten rows; the stream holds nine.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8 + 8 + 4), 10);
        // With the checksum right again, the missing row is the one thing wrong with the file.
        FixHeaderChecksum(png);

        Assert.Null(PngRows.TryDecodeOwnForm(png, out _, out _));
        var (pixels, error) = Decoded(png);
        Assert.Null(pixels);
        Assert.Equal(General(png).Error, error);
    }

    [Fact]
    public void Chunk_checksums_are_not_checked_as_the_general_decoder_does_not()
    {
        var rgba = Samples(5 * 3 * 4, 8);
        var png = TestFiles.Png(5, 3, rgba, 6, _ => 4);
        // The IDAT chunk's checksum, just before IEND's twelve bytes.
        png[^13] ^= 0xFF;

        // The samples went in as RGBA, so a correct decode returns them unchanged and they serve
        // as the expected pixels.
        Assert.Equal(rgba, General(png).Pixels);
        Assert.Equal(rgba, PngRows.TryDecodeOwnForm(png, out _, out _));
    }

    /// <summary>
    /// A chunk's checksum covers its type and body but not its length: 4 + 13 bytes from offset 12,
    /// stored at offset 29.
    /// </summary>
    private static void FixHeaderChecksum(byte[] png) =>
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8 + 8 + 13), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(12, 17)));
}
