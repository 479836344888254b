using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, made on first draw: the clean picture (kept in
/// <see cref="EngineTexture.DeviceHandle"/>) and, for pictures drawn with an effect, a darkened, blurred
/// copy (in <see cref="EngineTexture.EffectHandle"/>), which leaves on its own once the effect has not been
/// drawn for <see cref="IdleFrames"/> frames. A picture from a file goes up a strip of premultiplied rows at
/// a time, straight from its file (or from a decode made ahead on a worker) into the texture's storage, so
/// its pixels are never held whole beside it. One not drawn for <see cref="IdleFrames"/> frames leaves the
/// GPU too and is decoded again if it comes back; one whose owner is done with it
/// (<see cref="EngineTexture.ReleaseRequested"/>: a case's pictures once the case is over) leaves at the next
/// drawn frame that does not draw it. So does a picture made in memory (the in-house promotion's,
/// downloaded): it is uploaded again from its pixels (kept, or made again) if drawn again, and the cache no
/// longer holds it once the game has let it go.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, long> _lastUsed = new(ReferenceEqualityComparer.Instance);
    // The blurred copy ages on its own: the effect is drawn for a moment (a case's title), the picture for long after.
    private readonly Dictionary<EngineTexture, long> _blurredLastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _idle = new();
    private long _lastSweep;

    public TextureCache(GraphicsDevice device) => _device = device;

    public int BlurRadius { get; init; } = 6;
    public int BlurPasses { get; init; } = 3;
    public float BlurBrightness { get; init; } = 0.35f;

    /// <summary>
    /// The most the blurred copy is reduced by on each side: it is drawn stretched with linear filtering and
    /// its blur made to match, so a quarter on each side looks the same and costs a sixteenth.
    /// </summary>
    public int BlurReduction { get; init; } = 4;

    /// <summary>A picture this large (its GPU copy's bytes) or larger is followed by a full collection once uploaded.</summary>
    public long CollectAfterBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// Frames a picture may go undrawn before its GPU copies are let go: two seconds, so that the screen
    /// before the one shown leaves soon. The screens that come back are decoded ahead of their return
    /// (<see cref="Warmer"/>), so the drawing thread only uploads them.
    /// </summary>
    public long IdleFrames { get; init; } = 120;

    /// <summary>The game's frame number, set by the host before each draw: a run that skips draws still ages its pictures.</summary>
    public long Frame { get; set; }

    /// <summary>Pictures with a GPU copy now, for the measurements.</summary>
    public int Held => _lastUsed.Count;

    /// <summary>The longest a picture took to get onto the GPU on the drawing thread (decoded if it had to be, premultiplied, uploaded), and which.</summary>
    public double LongestUploadMs { get; private set; }
    public string? LongestUpload { get; private set; }

    /// <summary>Decodes ahead of the upload; one under way for a picture is waited for rather than done twice.</summary>
    public Engine.Assets.PictureWarmer? Warmer { get; set; }

    /// <summary>Where each upload on the drawing thread is told, with its times (the --debug log); null tells none.</summary>
    public Engine.Core.ILogSink? UploadLog { get; set; }

    /// <summary>Bytes of the GPU copies held now (the clean and blurred ones), and the most held at once.</summary>
    public long HeldBytes { get; private set; }
    public long PeakBytes { get; private set; }

    /// <summary>
    /// What is on the GPU now, one entry a picture (size, a blurred copy beside it, frames since drawn),
    /// largest first: the --debug log's inventory at each screenshot.
    /// </summary>
    public string Inventory()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{Held} pictures, {HeldBytes / (1024.0 * 1024):0.0} MiB:");
        foreach (var (texture, last) in _lastUsed.OrderByDescending(p => (long)p.Key.Width * p.Key.Height))
        {
            bool clean = texture.DeviceHandle is Texture2D { IsDisposed: false };
            sb.Append(' ').Append(texture.Name).Append(' ').Append(texture.Width).Append('x').Append(texture.Height);
            if (!clean) sb.Append(" (none)");
            if (texture.EffectHandle is Texture2D { IsDisposed: false } b) sb.Append(" +blurred ").Append(b.Width).Append('x').Append(b.Height);
            if (Frame > last) sb.Append(" undrawn ").Append(Frame - last);
            sb.Append(';');
        }
        return sb.ToString();
    }

    /// <summary>Counts a picture (and its blurred copy, when the effect shows) as drawn this frame without drawing it (it is on the screen already).</summary>
    public void MarkDrawn(EngineTexture texture, bool blurred = false)
    {
        if (!_lastUsed.ContainsKey(texture)) return;
        _lastUsed[texture] = Frame;
        texture.ReleaseRequested = false;
        if (blurred && _blurredLastUsed.ContainsKey(texture)) _blurredLastUsed[texture] = Frame;
    }

    /// <summary>A picture whose screen is on the way stays on the GPU for the idle time from now, as if drawn.</summary>
    public void Keep(EngineTexture texture)
    {
        if (_lastUsed.ContainsKey(texture)) _lastUsed[texture] = Frame;
    }

    public Texture2D Get(EngineTexture texture) => Get(texture, null, System.Diagnostics.Stopwatch.GetTimestamp());

    // alsoTo: takes the picture's rows as they go up (the blurred copy's reduction); started: when the work on it began.
    private Texture2D Get(EngineTexture texture, ReducedRows? alsoTo, long started)
    {
        _lastUsed[texture] = Frame;
        // Still shown: whoever let it go meanwhile gets it back.
        texture.ReleaseRequested = false;
        if (texture.DeviceHandle is Texture2D t && !t.IsDisposed) return t;
        long settling = System.Diagnostics.Stopwatch.GetTimestamp();
        Warmer?.Settle(texture);
        double waitedMs = System.Diagnostics.Stopwatch.GetElapsedTime(settling).TotalMilliseconds;
        bool ahead = texture.IsPrepared;
        var made = Upload(texture, alsoTo);
        texture.DeviceHandle = made;
        // A picture no longer makes a large array on the managed heap, and those were what set off the
        // collector's full collections: without them a screen's garbage (file reads, text, read-backs) stayed
        // committed for much longer. A large picture going up is a screen coming in: collect there.
        if (4L * texture.Width * texture.Height >= CollectAfterBytes) GC.Collect();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms > LongestUploadMs) (LongestUploadMs, LongestUpload) = (ms, texture.Name);
        UploadLog?.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"upload at frame {Frame}: {texture.Name} {texture.Width}x{texture.Height} {ms:0.0} ms, {(!ahead ? "decoded here" : waitedMs >= 0.5 ? $"decoded ahead, {waitedMs:0.0} ms of it waited for" : "decoded ahead")}"));
        return made;
    }

    /// <summary>
    /// Whether the picture is opaque, known before its first frame: a picture that writes itself in strips is
    /// uploaded now (it is drawn in this frame anyway), so that its pixels are never held whole; one made in
    /// memory is read from its pixels.
    /// </summary>
    public void LearnOpacity(EngineTexture texture)
    {
        if (texture.IsOpaque != null) return;
        if (texture.WritesRows) Get(texture);
        else texture.IsOpaque = PixelFilters.IsOpaque(texture.Rgba);
    }

    public Texture2D GetBlurred(EngineTexture texture)
    {
        _blurredLastUsed[texture] = Frame;
        if (texture.EffectHandle is Texture2D t && !t.IsDisposed)
        {
            Get(texture);
            return t;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The blur scales with the picture so that a small thumbnail is not smeared away.
        int radius = Math.Max(1, BlurRadius * Math.Max(texture.Width, texture.Height) / 750);
        var (factor, smallRadius, passes) = PixelFilters.ReducedBlur(radius, BlurPasses, BlurReduction);
        // Premultiplied as the clean copy and reduced as its rows come, so the whole picture is never held for
        // it: a picture from a file is decoded, and when its clean copy is not up yet (the title effect shows a
        // case's picture the moment it first appears) this one decode serves both; one made in memory is read
        // back. A file broken meanwhile gives transparent copies.
        using var small = new ReducedRows(texture.Width, texture.Height, factor);
        if (!texture.WritesRows)
        {
            ReadBack(Get(texture), small);
        }
        else if (texture.DeviceHandle is Texture2D { IsDisposed: false })
        {
            if (!texture.TryWriteRows(small, out _)) small.Clear();
        }
        else
        {
            Get(texture, small, started);
        }
        var reduced = small.Result;
        PixelFilters.DarkenedBlurInPlace(reduced.Pixels, reduced.Width, reduced.Height, smallRadius, passes, BlurBrightness);
        var made = new Texture2D(_device, reduced.Width, reduced.Height, false, SurfaceFormat.Color);
        reduced.WriteTo(new TextureRows(made));
        Count(made);
        texture.EffectHandle = made;
        UploadLog?.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"blurred at frame {Frame}: {texture.Name} {texture.Width}x{texture.Height} as {reduced.Width}x{reduced.Height} {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms with its upload"));
        return made;
    }

    // The GPU copy is premultiplied already.
    private static void ReadBack(Texture2D clean, ReducedRows into)
    {
        var read = new byte[4 * clean.Width * clean.Height];
        clean.GetData(read);
        into.Take(0, read);
    }

    /// <summary>Called once a drawn frame: lets go of what its owner let go and this frame did not draw, and of what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        foreach (var (texture, last) in _lastUsed)
            if (texture.ReleaseRequested && last != Frame) _idle.Add(texture);
        foreach (var texture in _idle) Forget(texture);
        _idle.Clear();
        if (Frame - _lastSweep < 60) return;
        _lastSweep = Frame;
        foreach (var (texture, last) in _lastUsed)
            if (Frame - last > IdleFrames) _idle.Add(texture);
        foreach (var texture in _idle) Forget(texture);
        _idle.Clear();
        foreach (var (texture, last) in _blurredLastUsed)
            if (Frame - last > IdleFrames) _idle.Add(texture);
        foreach (var texture in _idle) ForgetBlurred(texture);
        _idle.Clear();
    }

    private void Forget(EngineTexture texture)
    {
        _lastUsed.Remove(texture);
        texture.ReleaseRequested = false;
        if (texture.DeviceHandle is Texture2D { IsDisposed: false }) HeldBytes -= 4L * texture.Width * texture.Height;
        (texture.DeviceHandle as Texture2D)?.Dispose();
        texture.DeviceHandle = null;
        ForgetBlurred(texture);
    }

    private void ForgetBlurred(EngineTexture texture)
    {
        _blurredLastUsed.Remove(texture);
        if (texture.EffectHandle is Texture2D { IsDisposed: false } blurred) HeldBytes -= 4L * blurred.Width * blurred.Height;
        (texture.EffectHandle as Texture2D)?.Dispose();
        texture.EffectHandle = null;
    }

    // Premultiplied strips straight into the texture's storage. A file that breaks off part way leaves the
    // texture cleared, so a half-drawn picture never shows: it is transparent, as a missing one is.
    private Texture2D Upload(EngineTexture texture, ReducedRows? alsoTo)
    {
        var tex = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        var sink = new TextureRows(tex);
        if (alsoTo != null) alsoTo.PassOn = sink;
        if (texture.TryWriteRows(alsoTo ?? (IRowSink)sink, out bool opaque))
        {
            texture.IsOpaque = opaque;
        }
        else
        {
            sink.Clear(texture.Height);
            alsoTo?.Clear();
            texture.IsOpaque = false;
        }
        Count(tex);
        return tex;
    }

    private void Count(Texture2D tex)
    {
        HeldBytes += 4L * tex.Width * tex.Height;
        PeakBytes = Math.Max(PeakBytes, HeldBytes);
    }

    public void Dispose()
    {
        foreach (var texture in _lastUsed.Keys.ToArray()) Forget(texture);
    }
}
