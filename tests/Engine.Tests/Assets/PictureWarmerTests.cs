using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Assets;

/// <summary>Pictures of a screen on its way are decoded on a worker and handed to the picture's own decode.</summary>
public sealed class PictureWarmerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("picture-warmer-").FullName;
    private readonly MemoryLog _log = new();
    private readonly AssetStore _store;

    private static readonly byte[] Pixels = [200, 100, 50, 255, /**/ 1, 2, 3, 4];
    private static readonly byte[] Other = [9, 9, 9, 255, /**/ 8, 8, 8, 255];

    public PictureWarmerTests()
    {
        _store = new AssetStore(_root, _log);
        _store.Warmer.Enabled = true;
    }

    public void Dispose() => Directory.Delete(_root, true);

    private Texture Load(string path, byte[] pixels)
    {
        var full = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, TestFiles.Png(2, 1, pixels));
        return _store.LoadTexture(path);
    }

    private void Rewrite(string path, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, path + ".png"), bytes);

    [Fact]
    public async Task A_warmed_picture_is_handed_over_without_its_file_being_read_again()
    {
        var texture = Load("pic", Pixels);

        _store.Warmer.Warm(texture);
        await _store.Warmer.Decoded();
        // Whatever the file says now, the pixels come from the worker's decode.
        Rewrite("pic", TestFiles.Png(2, 1, Other));

        Assert.Equal(Pixels, texture.TakePixels());
        Assert.Equal((0, 1), (_store.Warmer.Count, _store.Warmer.Taken));
        // Handed over once: the next decode reads the file.
        Assert.Equal(Other, texture.Rgba);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task A_warm_whose_screen_does_not_come_is_dropped_after_its_frames()
    {
        var texture = Load("pic", Pixels);
        _store.Warmer.KeepFrames = 3;

        _store.Warmer.Warm(texture);
        await _store.Warmer.Decoded();
        for (int i = 0; i < 3; i++) _store.Warmer.EndFrame();
        Assert.Equal((1, 4L * 2), (_store.Warmer.Count, _store.Warmer.HeldBytes));
        _store.Warmer.EndFrame();
        Rewrite("pic", TestFiles.Png(2, 1, Other));

        Assert.Equal((0, 0L, 1), (_store.Warmer.Count, _store.Warmer.HeldBytes, _store.Warmer.Dropped));
        Assert.Equal(Other, texture.Rgba);
    }

    [Fact]
    public async Task A_file_broken_since_it_was_loaded_fails_quietly_on_the_worker_and_once_aloud_at_its_load()
    {
        var png = TestFiles.Png(2, 1, Pixels);
        var texture = Load("pic", Pixels);
        Rewrite("pic", png[..40]);

        _store.Warmer.Warm(texture);
        await _store.Warmer.Decoded();
        Assert.Empty(_log.Lines);

        // Transparent, as without the warm.
        Assert.Equal(new byte[8], texture.Rgba);
        Assert.Single(_log.Lines, l => l.Contains("asset unreadable: pic.png", StringComparison.Ordinal));
        Assert.Equal(0, _store.Warmer.Taken);
    }

    [Fact]
    public void A_screen_warms_what_it_will_show_and_keeps_on_the_gpu_what_is_there()
    {
        var screen = new Node("Screen");
        // The screen itself is off until it shows.
        screen.SetActive(false);
        byte made = 0;
        Texture Shown(string name, Node under, bool active = true, bool enabled = true)
        {
            var node = new Node(name);
            node.SetActive(active);
            under.AddChild(node);
            var image = node.AddComponent<Image>();
            // Each its own file: files with the same bytes would be one picture.
            image.Sprite = new Sprite(Load(name, [++made, 0, 0, 255, 0, 0, 0, 0]), name);
            image.Enabled = enabled;
            return image.Sprite.Texture;
        }
        Shown("bg", screen);
        Shown("button", screen.Children[0]);
        Shown("hidden", screen, active: false);
        Shown("under_hidden", screen.Children[^1]);
        Shown("disabled", screen, enabled: false);
        Shown("illust/stage/case01", screen);
        var onGpu = Shown("on_gpu", screen);
        onGpu.DeviceHandle = new object();
        var raw = new Node("raw");
        screen.AddChild(raw);
        raw.AddComponent<RawImage>().Texture = Load("raw", Other);
        var kept = new List<Texture>();
        _store.Warmer.KeepOnGpu = kept.Add;

        _store.Warmer.Warm(screen, exceptFolders: ["illust/stage"]);

        Assert.Equal(["bg", "button", "raw"], _store.Warmer.Warming.Order(StringComparer.Ordinal));
        Assert.Equal([onGpu], kept);

        // Off (a headless run), nothing is decoded ahead.
        var store = new AssetStore(_root, _log);
        var texture = store.LoadTexture("bg");
        store.Warmer.Warm(texture);
        Assert.Equal(0, store.Warmer.Count);
    }
}
