/*
 * Follows a picture's pixels from the file to the upload and checks when they are decoded, who
 * owns them and when they are dropped. A texture with a file behind it can give its pixels away
 * and decode them again; one made from an array in memory has to keep them. Upload goes through
 * TryWriteRows, which hands premultiplied strips to a row sink, here Collected, and may use a
 * decode done earlier by Prefetch or Prepare.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A picture is held once: its size at load, its pixels only while someone needs them.</summary>
public sealed class PictureMemoryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("picture-memory-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_root, true);

    private static readonly byte[] Pixels = [200, 100, 50, 255, /**/ 1, 2, 3, 4];

    [Fact]
    public void Pixels_are_decoded_when_asked_for_and_again_after_they_are_let_go()
    {
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), TestFiles.Png(2, 1, Pixels));
        var texture = new AssetStore(_root, _log).LoadTexture("pic");

        Assert.Equal((2, 1, false), (texture.Width, texture.Height, texture.HoldsPixels));
        Assert.Equal(Pixels, texture.Rgba);
        Assert.True(texture.HoldsPixels);

        var taken = texture.TakePixels()!;
        // The array taken belongs to the caller: changing it must not show in the next read of
        // Rgba, which decodes the file again.
        taken[0] = 0;
        Assert.False(texture.HoldsPixels);
        Assert.Equal(Pixels, texture.Rgba);

        texture.ReleasePixels();
        Assert.False(texture.HoldsPixels);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_picture_that_breaks_after_its_header_is_transparent_with_one_line_and_pictures_made_in_memory_stay()
    {
        var png = TestFiles.Png(2, 1, Pixels);
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), png);
        var texture = new AssetStore(_root, _log).LoadTexture("pic");
        // The file changes under the game (an update, a broken disk): the size stays, the pixels go blank.
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), png[..40]);

        // 2 x 1 pixels of 4 bytes, all zero: a buffer of the expected size, so a caller can go on
        // using it with the width and height read at load.
        Assert.Equal(new byte[8], texture.Rgba);
        Assert.Contains(_log.Lines, l => l.Contains("asset unreadable: pic.png"));

        var made = new Engine.Rendering.Texture(2, 1, (byte[])Pixels.Clone(), "made");
        // Null means that nothing was handed over. These pixels have no file to come back from, so
        // neither taking nor releasing may remove them.
        Assert.Null(made.TakePixels());
        made.ReleasePixels();
        Assert.True(made.HoldsPixels);
        Assert.Equal(Pixels, made.Rgba);
    }

    [Fact]
    public void A_downloaded_picture_hands_its_pixels_over_for_the_upload_and_makes_them_again_from_its_file()
    {
        var file = TestFiles.Png(2, 1, Pixels);
        var texture = PictureDecoder.TryDecode(file, "ad", out _)!;
        // The caller's buffer may be reused for the next download.
        Array.Clear(file);

        // From here on the texture must rely on its own copy of the file's bytes, since the
        // caller's array now holds zeros.
        Assert.True(texture.CanReload);
        var taken = texture.TakePixels()!;
        Assert.Equal(Pixels, taken);
        Assert.False(texture.HoldsPixels);
        Assert.Equal(Pixels, texture.Rgba);
    }

    /// <summary>Collects strips into one picture.</summary>
    private sealed class Collected(int width, int height) : Engine.Rendering.IRowSink
    {
        public byte[] Pixels { get; } = new byte[width * height * 4];

        /// <summary>
        /// The strip may be longer than its rows need, so only rows * width * 4 bytes are copied.
        /// With a width of 2, row 1 starts at byte 1 * 2 * 4 = 8.
        /// </summary>
        public void Write(int top, int rows, byte[] strip) => strip.AsSpan(0, rows * width * 4).CopyTo(Pixels.AsSpan(top * width * 4));
    }

    // Pixels above, premultiplied.
    private static readonly byte[] Uploaded = [200, 100, 50, 255, /**/ 0, 0, 0, 4];

    [Fact]
    public void A_packaged_picture_goes_to_the_upload_in_strips_and_a_file_broken_meanwhile_logs_once()
    {
        var png = TestFiles.Png(2, 1, Pixels);
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), png);
        var texture = new AssetStore(_root, _log).LoadTexture("pic");

        var sink = new Collected(2, 1);
        Assert.True(texture.WritesRows);
        Assert.True(texture.TryWriteRows(sink, out bool opaque));
        // Premultiplied, the opaque first pixel is unchanged, while 1, 2, 3 at alpha 4 fall to 0
        // (3 * 4 / 255 is about 0.05). That alpha is also why opaque is false.
        Assert.Equal(Uploaded, sink.Pixels);
        Assert.False(opaque);
        Assert.False(texture.HoldsPixels);
        Assert.Empty(_log.Lines);

        // Checksums intact, the compressed data not: only the decode finds it.
        var broken = png.ToArray();
        // Index 43 is the first byte of compressed data after the zlib header. The signature,
        // header chunk and data length stay valid, so checks of the file's structure still pass.
        broken[8 + 25 + 8 + 2] ^= 0xFF;
        broken[8 + 25 + 8 + 3] ^= 0xFF;
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(broken.AsSpan(8 + 25));
        // A chunk's checksum covers its type and data but not its length field, so it runs over 4
        // + length bytes from offset 37 and is stored right behind the data.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(broken.AsSpan(8 + 25 + 8 + length),
            System.IO.Hashing.Crc32.HashToUInt32(broken.AsSpan(8 + 25 + 4, 4 + length)));
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), broken);

        Assert.False(texture.TryWriteRows(new Collected(2, 1), out _));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("asset unreadable: pic.png: the picture data", line);
    }

    [Fact]
    public void Pictures_decoded_ahead_reach_the_upload_as_those_decoded_there()
    {
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), TestFiles.Png(2, 1, Pixels));
        var store = new AssetStore(_root, _log);
        store.Prefetch(["pic"]);
        var texture = store.LoadTexture("pic");

        var sink = new Collected(2, 1);
        Assert.True(texture.TryWriteRows(sink, out _));
        Assert.Equal(Uploaded, sink.Pixels);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_warm_is_uploaded_without_decoding_again_one_not_taken_is_dropped_and_a_failed_one_is_not_retried()
    {
        // Counts the runs of the row writer, the only source this texture has, as its pixel source
        // gives null. Clearing works makes later runs fail.
        int decodes = 0;
        bool works = true;
        var texture = new Engine.Rendering.Texture(2, 1, () => null, (Engine.Rendering.IRowSink sink, out bool opaque) =>
        {
            decodes++;
            opaque = false;
            if (works) sink.Write(0, 1, (byte[])Uploaded.Clone());
            return works;
        }, "pic");

        Assert.True(texture.Prepare());
        Assert.True(texture.IsPrepared);
        var sink = new Collected(2, 1);
        Assert.True(texture.TryWriteRows(sink, out _));
        Assert.Equal(Uploaded, sink.Pixels);
        Assert.Equal(1, decodes);
        Assert.False(texture.IsPrepared);

        Assert.True(texture.Prepare());
        texture.DropPrepared();
        Assert.False(texture.IsPrepared);
        Assert.True(texture.TryWriteRows(new Collected(2, 1), out _));
        // One run for the first Prepare, whose rows the upload then used; one for the second,
        // which was dropped; one for the upload that had to decode for itself.
        Assert.Equal(3, decodes);

        works = false;
        Assert.False(texture.Prepare());
        Assert.False(texture.TryWriteRows(new Collected(2, 1), out _));
        // The failed Prepare was the fourth run. The upload after it reports failure without
        // starting a fifth.
        Assert.Equal(4, decodes);
    }
}
