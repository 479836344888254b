using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class PictureDecoderTests
{
    private static byte[] Red2x1 => TestFiles.Png(2, 1, [255, 0, 0, 255, 255, 0, 0, 128]);

    [Fact]
    public void A_downloaded_png_becomes_a_sprite_of_its_native_size()
    {
        var sprite = PictureDecoder.TryDecodeSprite(Red2x1, "ad", out var error);

        Assert.NotNull(sprite);
        Assert.Equal("", error);
        Assert.Equal((2f, 1f), (sprite!.Width, sprite.Height));
        Assert.Equal(128, sprite.Texture.Rgba[7]);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        var huge = Red2x1;
        // The header claims 5000 pixels across; the file itself stays tiny.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 5000);
        var truncated = Red2x1[..40];
        // Cut inside its pixel data: the decoder's own message for it is not text.
        var noise = new byte[64 * 64 * 4];
        new Random(5).NextBytes(noise);
        var pixels = TestFiles.Png(64, 64, noise);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "<html>not found</html>"u8.ToArray() },
            { "too many pixels", huge },
            { "cut short", truncated },
            { "cut inside the pixels", pixels[..(pixels.Length / 2)] },
            { "too many bytes", new byte[PictureDecoder.MaxBytes + 1] },
            // A JPEG cut inside its first header segment: the general decoder never returned from it.
            { "a JPEG cut in its header", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0] },
            { "a JPEG segment longer than the file", [0xFF, 0xD8, 0xFF, 0xDB, 0x7F, 0xFF, 0, 1, 2, 3] },
            { "a JPEG ended before its scan", [0xFF, 0xD8, 0xFF, 0xD9] },
        };
    }

    [Theory]
    // Not enumerated at discovery: the runner would write the 8 MB row out byte by byte, gigabytes of text.
    [MemberData(nameof(Refused), DisableDiscoveryEnumeration = true)]
    public async Task Broken_or_oversized_data_gives_no_picture_and_a_reason(string what, byte[] bytes)
    {
        string error = "";
        Engine.Rendering.Sprite? sprite = null;
        // On a worker, so that a decoder that never returns fails the test instead of hanging the run.
        var decoding = Task.Run(() => sprite = PictureDecoder.TryDecodeSprite(bytes, what, out error));
        Assert.True(await Task.WhenAny(decoding, Task.Delay(TimeSpan.FromSeconds(20))) == decoding, what + ": the decoder did not return");

        Assert.Null(sprite);
        Assert.False(string.IsNullOrEmpty(error), what);
        // The reason goes into the log as a line of text.
        Assert.DoesNotContain(error, char.IsControl);
    }
}
