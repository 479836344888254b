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

        Assert.Equal(new byte[8], texture.Rgba);
        Assert.Contains(_log.Lines, l => l.Contains("asset unreadable: pic.png"));

        var made = new Engine.Rendering.Texture(2, 1, (byte[])Pixels.Clone(), "made");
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

        Assert.True(texture.CanReload);
        var taken = texture.TakePixels()!;
        Assert.Equal(Pixels, taken);
        Assert.False(texture.HoldsPixels);
        Assert.Equal(Pixels, texture.Rgba);
    }
}
