using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// Decodes on the thread pool the pictures of a screen about to show, so that its first frame only uploads
/// them instead of decoding them on the drawing thread too. The pixels wait until the picture's own decode
/// asks for them (the asset store hands them over) and are dropped if it has not asked within
/// <see cref="KeepFrames"/> frames: a warm for a screen that did not come holds nothing for long. A picture
/// that is still on the GPU is not decoded but kept there (<see cref="KeepOnGpu"/>), so that it does not
/// age out while its screen is on the way. A file that fails here fails quietly: the load that asks for the
/// picture decodes it again and logs it, as it would without the warm.
/// Off until the host turns it on: a headless run never uploads, so nothing would take the pixels.
/// All calls come from the game's thread; only the decoding runs elsewhere.
/// </summary>
public sealed class PictureWarmer
{
    private readonly AssetStore _assets;
    private readonly Dictionary<string, Ahead> _warm = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    // One decode at a time, as on the drawing thread: decodes side by side would hold their buffers at once.
    private Task _last = Task.CompletedTask;
    private long _frame;

    private sealed class Ahead(long since, long bytes)
    {
        public Task<byte[]?> Pixels = Task.FromResult<byte[]?>(null);
        public long Since = since;
        public readonly long Bytes = bytes;
        // Dropped before its turn: the worker passes it over.
        public volatile bool Dropped;
    }

    internal PictureWarmer(AssetStore assets) => _assets = assets;

    public bool Enabled { get; set; }

    /// <summary>Frames decoded pixels wait for their picture before they are dropped.</summary>
    public long KeepFrames { get; set; } = 300;

    /// <summary>The host's hand on a picture that has a GPU copy: keep it there, as if drawn now.</summary>
    public Action<Texture>? KeepOnGpu { get; set; }

    /// <summary>Pictures decoded or being decoded ahead and not yet taken, and their pixels' bytes.</summary>
    public int Count => _warm.Count;
    public long HeldBytes => _warm.Values.Sum(w => w.Bytes);

    internal IEnumerable<string> Warming => _warm.Keys;

    /// <summary>Completes once every decode started so far has finished, whether it worked or not.</summary>
    public Task Decoded() => _last;

    /// <summary>Pictures whose warm was dropped unused, and those taken by their upload, since the start.</summary>
    public int Dropped { get; private set; }
    public int Taken { get; private set; }

    /// <summary>
    /// The pictures of <paramref name="screen"/> and of the nodes under it that are active themselves (the
    /// screen is off until it shows), as its first frame will draw them if nothing changes them meanwhile.
    /// </summary>
    /// <param name="exceptFolders">asset folders whose pictures are passed over (those the screen puts up
    /// itself as it shows, which its nodes still hold from the last time)</param>
    public void Warm(Node screen, IReadOnlyCollection<string>? exceptFolders = null)
    {
        if (!Enabled) return;
        foreach (var texture in Pictures(screen, root: true))
        {
            int slash = texture.Name.LastIndexOf('/');
            if (exceptFolders != null && slash > 0 && exceptFolders.Contains(texture.Name[..slash])) continue;
            Warm(texture);
        }
    }

    public void Warm(Texture texture)
    {
        if (!Enabled || texture.IsPlaceholder || texture.HoldsPixels) return;
        if (texture.DeviceHandle != null)
        {
            KeepOnGpu?.Invoke(texture);
            return;
        }
        if (_warm.TryGetValue(texture.Name, out var pending))
        {
            // Asked again before it was taken: the wait starts again.
            pending.Since = _frame;
            return;
        }
        var decode = _assets.DecoderAhead(texture);
        if (decode == null) return;
        var ahead = new Ahead(_frame, 4L * texture.Width * texture.Height);
        ahead.Pixels = _last.ContinueWith(_ => ahead.Dropped ? null : decode(), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        // The queue's tail must not hold the last pixels once they are taken.
        _last = ahead.Pixels.ContinueWith(static _ => { }, TaskScheduler.Default);
        _warm[texture.Name] = ahead;
    }

    /// <summary>
    /// The pixels decoded ahead for the picture loaded from <paramref name="path"/>, waited for if the worker
    /// is still at them (less than decoding them anew); false when there are none or the worker failed.
    /// </summary>
    internal bool TryTake(string path, out byte[] pixels)
    {
        pixels = [];
        if (!_warm.Remove(path, out var warm)) return false;
        var result = warm.Pixels.GetAwaiter().GetResult();
        if (result == null) return false;
        Taken++;
        pixels = result;
        return true;
    }

    /// <summary>Once a frame, from the host: what has waited too long goes.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_warm.Count == 0) return;
        foreach (var (path, warm) in _warm)
            if (_frame - warm.Since > KeepFrames) _stale.Add(path);
        foreach (var path in _stale)
        {
            // A decode already running finishes into nothing: its result is no longer referenced.
            _warm.Remove(path, out var warm);
            warm!.Dropped = true;
            Dropped++;
        }
        _stale.Clear();
    }

    private static IEnumerable<Texture> Pictures(Node node, bool root)
    {
        if (!root && !node.ActiveSelf) yield break;
        foreach (var component in node.Components)
        {
            if (!component.Enabled || component.IsDestroyed) continue;
            var texture = component switch
            {
                Image image => image.Sprite?.Texture,
                RawImage raw => raw.Texture,
                _ => null,
            };
            if (texture != null) yield return texture;
        }
        foreach (var child in node.Children)
            foreach (var texture in Pictures(child, root: false))
                yield return texture;
    }
}
