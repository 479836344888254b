/*
 * Checks that an asset store's warmer decodes pictures ahead of their upload, lets go of the ones
 * left unused, and picks the right pictures out of a screen's nodes. The Counted textures note the
 * thread of each decode, which tells a decode on the worker from one repeated at upload. A test
 * typically calls Warm, waits through Settle or Decoded, reads the rows with TryWriteRows, and
 * calls EndFrame before it compares the warmer's counts. The folder, log and store are fields of
 * the fixture, which xUnit builds anew for each test.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Assets;

/// <summary>Pictures of a screen on its way are decoded on a worker, one at a time, for their upload to take.</summary>
public sealed class PictureWarmerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("picture-warmer-").FullName;
    private readonly MemoryLog _log = new();
    private readonly AssetStore _store;

    public PictureWarmerTests()
    {
        _store = new AssetStore(_root, _log);
        // Warming is off unless switched on here; the last test relies on that with a second store
        // it leaves alone.
        _store.Warmer.Enabled = true;
    }

    public void Dispose() => Directory.Delete(_root, true);

    private sealed class Sink : IRowSink
    {
        public void Write(int top, int rows, byte[] strip) { }
    }

    // Decodes running now, and the most at once.
    private int _inside, _most;

    /// <summary>A picture that counts its decodes and the threads they ran on.</summary>
    private sealed class Counted
    {
        public readonly List<int> Threads = new();
        public readonly Texture Texture;

        /// <summary>
        /// The decode callback stands where a file decoder would: it writes the one row of two RGBA
        /// pixels (8 bytes) and reports success. With overlap given, it also measures how many
        /// decodes run at once.
        /// </summary>
        public Counted(string name = "pic", PictureWarmerTests? overlap = null) => Texture = new Texture(2, 1, () => null, (IRowSink sink, out bool opaque) =>
        {
            // The worker adds here while the test may be running, so the list is locked.
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            if (overlap != null)
            {
                // The count goes up before the sleep and down after it, so a second decode in that
                // time would see 2. The maximum is a read and a write, hence the lock around it.
                int now = Interlocked.Increment(ref overlap._inside);
                lock (overlap) overlap._most = Math.Max(overlap._most, now);
                // Long enough that decodes side by side would overlap.
                Thread.Sleep(20);
                Interlocked.Decrement(ref overlap._inside);
            }
            sink.Write(0, 1, new byte[8]);
            opaque = false;
            return true;
        }, name);
    }

    [Fact]
    public async Task Warms_are_decoded_off_the_game_thread_one_at_a_time_and_their_upload_waits_for_them_and_decodes_nothing()
    {
        var pictures = Enumerable.Range(0, 4).Select(i => new Counted("pic" + i, this)).ToArray();

        foreach (var p in pictures) _store.Warmer.Warm(p.Texture);
        // The upload of the last one comes before the worker is done: it waits rather than decodes.
        _store.Warmer.Settle(pictures[^1].Texture);
        // Only the last picture was settled, yet the earlier ones must be ready too: the worker
        // takes them one at a time in the order they were warmed.
        Assert.All(pictures, p => Assert.True(p.Texture.IsPrepared));
        await _store.Warmer.Decoded();

        Assert.All(pictures, p => Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(p.Threads)));
        Assert.Equal(1, _most);
        Assert.All(pictures, p => Assert.True(p.Texture.TryWriteRows(new Sink(), out _)));
        // Still one decode per picture after its rows were read, so TryWriteRows used the prepared
        // rows.
        Assert.All(pictures, p => Assert.Single(p.Threads));
        // The host has uploaded them: the warmer is done with them.
        foreach (var p in pictures) p.Texture.DeviceHandle = new object();
        _store.Warmer.EndFrame();
        Assert.Equal((0, 4, 0), (_store.Warmer.Count, _store.Warmer.Taken, _store.Warmer.Dropped));
    }

    [Fact]
    public async Task A_warm_whose_screen_does_not_come_is_dropped_after_its_frames_and_one_asked_again_waits_anew()
    {
        var late = new Counted("late");
        var again = new Counted("again");
        _store.Warmer.KeepFrames = 3;

        _store.Warmer.Warm(late.Texture);
        _store.Warmer.Warm(again.Texture);
        await _store.Warmer.Decoded();
        for (int i = 0; i < 3; i++) _store.Warmer.EndFrame();
        // With KeepFrames at 3, three ended frames are still within the limit. Held are two
        // pictures of 2 pixels at 4 bytes, 16 bytes in all.
        Assert.Equal((2, 4L * 2 * 2), (_store.Warmer.Count, _store.Warmer.HeldBytes));
        // Warming a picture again restarts its count of frames without a new decode. The fourth
        // EndFrame therefore drops only "late", leaving one picture and 8 bytes.
        _store.Warmer.Warm(again.Texture);
        _store.Warmer.EndFrame();

        Assert.Equal((1, 4L * 2, 1), (_store.Warmer.Count, _store.Warmer.HeldBytes, _store.Warmer.Dropped));
        Assert.False(late.Texture.IsPrepared);
        Assert.True(again.Texture.IsPrepared);
        Assert.Single(again.Threads);
    }

    [Fact]
    public async Task A_file_broken_since_it_was_loaded_is_logged_once_and_uploads_transparent()
    {
        var png = TestFiles.Png(2, 1, [200, 100, 50, 255, 1, 2, 3, 4]);
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), png);
        var texture = _store.LoadTexture("pic");
        // Forty bytes keep the signature (8) and the header chunk (25) whole and end 7 bytes into
        // the first data chunk, so the file still looks like a PNG of the right size but has no
        // pixels.
        File.WriteAllBytes(Path.Combine(_root, "pic.png"), png[..40]);

        _store.Warmer.Warm(texture);
        await _store.Warmer.Decoded();

        Assert.False(texture.TryWriteRows(new Sink(), out _));
        Assert.Single(_log.Lines, l => l.Contains("asset unreadable: pic.png", StringComparison.Ordinal));
        // The decode on the worker failed and so did the upload, yet the log holds a single line.
        Assert.Single(_log.Lines);
        _store.Warmer.EndFrame();
        // A failed picture leaves the warmer without counting as taken or as dropped.
        Assert.Equal((0, 0, 0), (_store.Warmer.Count, _store.Warmer.Taken, _store.Warmer.Dropped));
    }

    [Fact]
    public void A_screen_warms_what_it_will_show_and_keeps_on_the_gpu_what_is_there()
    {
        var screen = new Node("Screen");
        // The screen itself is off until it shows.
        screen.SetActive(false);
        // Adds a node with an Image to the given parent and returns the image's texture. The calls
        // below find parents by position, so their order matters: Children[0] is "bg", and
        // Children[^1] is "hidden" only until the next node is added to the screen.
        Texture Shown(string name, Node under, bool active = true, bool enabled = true)
        {
            var node = new Node(name);
            node.SetActive(active);
            under.AddChild(node);
            var image = node.AddComponent<Image>();
            image.Sprite = new Sprite(new Counted(name).Texture, name);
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
        raw.AddComponent<RawImage>().Texture = new Counted("raw").Texture;
        // Pixels made in memory are uploaded from themselves.
        var made = new Node("made");
        screen.AddChild(made);
        made.AddComponent<RawImage>().Texture = new Texture(1, 1, [1, 2, 3, 4], "made");
        var kept = new List<Texture>();
        _store.Warmer.KeepOnGpu = kept.Add;

        // The excluded folder is matched against the picture's name, which here is
        // "illust/stage/case01".
        _store.Warmer.Warm(screen, exceptFolders: ["illust/stage"]);

        // Sorted first, so the test does not depend on the order of warming. A picture under an
        // inactive node is left out even when its own node is active, as "under_hidden" shows.
        Assert.Equal(["bg", "button", "raw"], _store.Warmer.Warming.Order(StringComparer.Ordinal));
        Assert.Equal([onGpu], kept);

        // Off (a headless run), nothing is decoded ahead.
        var off = new AssetStore(_root, _log);
        off.Warmer.Warm(new Counted().Texture);
        Assert.Equal(0, off.Warmer.Count);
    }
}
