using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// Decodes on a worker the pictures of a screen about to show (<see cref="Texture.Prepare"/>), so that its
/// first frame only uploads them instead of decoding them on the drawing thread too. The pixels wait outside
/// the managed heap until the upload takes them, and are dropped if it has not within
/// <see cref="KeepFrames"/> frames: a warm for a screen that did not come holds nothing for long. A picture
/// still on the GPU is not decoded but kept there (<see cref="KeepOnGpu"/>), so that it does not age out
/// while its screen is on the way. A broken file gets its log line from the worker, and the upload shows
/// the picture transparent, as it would without the warm.
/// Off until the host turns it on: a headless run never uploads, so nothing would take the pixels.
/// All calls come from the game's thread; only the decoding runs elsewhere.
/// </summary>
public sealed class PictureWarmer
{
    private readonly List<Ahead> _warm = new();
    // One decode at a time on one thread of its own, as on the drawing thread: decodes side by side would
    // hold their buffers at once, and each pool thread would keep buffers of its own pooled for it.
    private readonly Queue<Ahead> _queue = new();
    private readonly object _gate = new();
    private bool _working;
    private Task _last = Task.CompletedTask;
    private long _frame;
    private readonly ILogSink _log;

    internal PictureWarmer(ILogSink log) => _log = log;

    private sealed class Ahead(Texture texture, long since)
    {
        public readonly Texture Texture = texture;
        public long Since = since;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task Decoded => Done.Task;
        // Dropped before or while the worker got to it: it lets go of what it made.
        public volatile bool Dropped;
    }

    public bool Enabled { get; set; }

    /// <summary>Frames decoded pixels wait for their picture's upload before they are dropped.</summary>
    public long KeepFrames { get; set; } = 300;

    /// <summary>The host's hand on a picture that has a GPU copy: keep it there, as if drawn now.</summary>
    public Action<Texture>? KeepOnGpu { get; set; }

    /// <summary>Pictures decoded or being decoded ahead and not yet uploaded.</summary>
    public int Count => _warm.Count;

    /// <summary>Bytes of decoded pixels waiting for their upload.</summary>
    public long HeldBytes => _warm.Sum(w => w.Texture.IsPrepared ? 4L * w.Texture.Width * w.Texture.Height : 0);

    /// <summary>Warms dropped unused, and warms whose picture has been uploaded, since the start.</summary>
    public int Dropped { get; private set; }
    public int Taken { get; private set; }

    /// <summary>The names of the pictures decoded or being decoded ahead and not yet uploaded.</summary>
    public IEnumerable<string> Warming => _warm.Select(w => w.Texture.Name);

    /// <summary>Completes once every decode started so far has finished, whether it worked or not.</summary>
    public Task Decoded() => _last;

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
        if (!Enabled || !texture.WritesRows || texture.HoldsPixels) return;
        if (texture.DeviceHandle != null)
        {
            KeepOnGpu?.Invoke(texture);
            return;
        }
        foreach (var pending in _warm)
        {
            if (!ReferenceEquals(pending.Texture, texture)) continue;
            // Asked again before it was taken: the wait starts again.
            pending.Since = _frame;
            return;
        }
        if (texture.IsPrepared) return;
        var ahead = new Ahead(texture, _frame);
        _last = ahead.Decoded;
        _warm.Add(ahead);
        lock (_gate)
        {
            _queue.Enqueue(ahead);
            if (_working) return;
            _working = true;
        }
        // The thread ends when the queue is empty, and the next warm starts another.
        new Thread(Work) { IsBackground = true, Name = "picture warmer" }.Start();
    }

    private void Work()
    {
        while (true)
        {
            Ahead ahead;
            lock (_gate)
            {
                if (!_queue.TryDequeue(out ahead!))
                {
                    _working = false;
                    return;
                }
            }
            try
            {
                if (ahead.Dropped || ahead.Texture.DeviceHandle != null) continue;
                ahead.Texture.Prepare();
                // Dropped while it decoded: the drop may have come before the pixels were there.
                if (ahead.Dropped) ahead.Texture.DropPrepared();
            }
            catch (Exception e)
            {
                // Out of memory, say: the upload decodes it itself, as without the warm.
                _log.Warning($"picture not decoded ahead: {ahead.Texture.Name}: {e.Message}");
            }
            finally
            {
                ahead.Done.TrySetResult();
            }
        }
    }

    /// <summary>
    /// Before the upload of <paramref name="texture"/>: a decode of it under way is waited for, which is never
    /// longer than decoding it again (a tap's release can come before the worker is done).
    /// </summary>
    public void Settle(Texture texture)
    {
        foreach (var ahead in _warm)
            if (ReferenceEquals(ahead.Texture, texture) && !ahead.Decoded.IsCompleted) ahead.Decoded.Wait();
    }

    /// <summary>Once a frame, from the host: what has been uploaded is done with, what has waited too long goes.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _warm.Count - 1; i >= 0; i--)
        {
            var ahead = _warm[i];
            if (!ahead.Decoded.IsCompleted) continue;
            bool uploaded = ahead.Texture.DeviceHandle != null;
            if (!ahead.Texture.IsPrepared)
            {
                // Uploaded from the warm, or its file failed (the worker logged it), or its owner let it go.
                if (uploaded) Taken++;
                _warm.RemoveAt(i);
            }
            else if (uploaded || _frame - ahead.Since > KeepFrames)
            {
                // Its screen did not come in time, or came before the worker got to it.
                ahead.Dropped = true;
                ahead.Texture.DropPrepared();
                Dropped++;
                _warm.RemoveAt(i);
            }
        }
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
