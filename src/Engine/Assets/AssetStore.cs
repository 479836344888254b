using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Json;
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// The packaged assets, by path without extension relative to the assets folder ("illust/stage/case01").
/// Names often come from the content document, so every path is confined to the folder before it is
/// touched. Nothing here throws on a missing or broken file: the caller gets an empty stand-in (or null)
/// and the log gets one line per path. Pictures and clips are cached by path, failures included.
/// Loading is for one thread; only <see cref="Prefetch"/> and <see cref="Warmer"/> hand work to others.
/// </summary>
public sealed class AssetStore
{
    private readonly string _rootWithSeparator;
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<Prefetched?>> _prefetched = new(StringComparer.Ordinal);
    // Files with the same bytes under two names (one background for two screens) are one picture, so
    // they have one GPU copy between them.
    private readonly Dictionary<string, Texture> _byContent = new(StringComparer.Ordinal);

    // Decoded ahead, premultiplied, outside the managed heap, until the upload takes them.
    private sealed record Prefetched(int Width, int Height, PreparedPixels Pixels, string Key);

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public AssetStore(string root, ILogSink log)
    {
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        Log = log;
        Warmer = new PictureWarmer(log);
    }

    public string Root { get; }
    internal ILogSink Log { get; }

    /// <summary>Decodes ahead the pictures of a screen about to show (off until the host turns it on).</summary>
    public PictureWarmer Warmer { get; }

    /// <summary>A PNG as a whole-picture sprite, with nine-slice borders from "&lt;path&gt;.slice.json" when present.</summary>
    public Sprite LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        var texture = LoadTexture(path);
        var sprite = new Sprite(texture, path);
        if (!sprite.IsEmpty)
        {
            var border = LoadBorder(path, texture);
            if (border != null) sprite = new Sprite(texture, path) { Border = (border.Left, border.Bottom, border.Right, border.Top) };
        }
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>A PNG as straight-alpha RGBA, decoded on first use; <see cref="Texture.Empty"/> when it is missing or broken.</summary>
    public Texture LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        var texture = DecodeTexture(path) ?? Texture.Empty(path);
        _textures[path] = texture;
        return texture;
    }

    /// <summary>
    /// Lets go of the pictures loaded from directly inside these folders (not their subfolders): their pixels
    /// now, their GPU copies at the host's next drawn frame unless that frame still draws them. They stay
    /// loaded: drawn again, they are decoded again. Returns how many were asked to go.
    /// </summary>
    /// <param name="folders">asset folders without a trailing '/' ("illust/stage")</param>
    public int ReleasePictures(IReadOnlyCollection<string> folders)
    {
        int released = 0;
        foreach (var (path, texture) in _textures)
        {
            int slash = path.LastIndexOf('/');
            if (slash <= 0 || texture.IsPlaceholder || !folders.Contains(path[..slash])) continue;
            texture.ReleasePixels();
            texture.ReleaseRequested = true;
            released++;
        }
        return released;
    }

    /// <summary>
    /// Starts decoding these pictures on the thread pool, so that the loads that follow find them done.
    /// Only a hint: names that are refused or have no PNG are passed over without a word, and every log
    /// line still comes from the load that asks for the picture, as it would without the hint.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (_prefetched.ContainsKey(path) || !IsWellFormed(path)) continue;
            var full = Path.GetFullPath(Path.Combine(Root, path + ".png"));
            if (!full.StartsWith(_rootWithSeparator, PathComparison) || !File.Exists(full)) continue;
            _prefetched.TryAdd(path, Task.Run(() => TryDecodeQuietly(full)));
        }
    }

    /// <summary>
    /// A WAV clip; null (and one log line) when it is missing or in a format other than 8- or 16-bit PCM.
    /// Only the header is read here: the samples are decoded from the file when a sound device asks for them,
    /// or read from it a piece at a time as they play, so a silent machine never holds them and a device that
    /// keeps its own copy lets them go again.
    /// </summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        using (var stream = OpenWav(path))
        {
            if (stream != null)
            {
                var format = stream.Layout.Format;
                clip = new AudioClip(path, format.SampleRate, format.Channels, format.SampleCount,
                    () => DecodeClip(path, format), () => OpenClip(path, format));
            }
        }
        _clips[path] = clip;
        return clip;
    }

    // A file that changed since it was loaded is refused, so the clip's length holds.
    private WavStream? OpenClip(string path, WavFormat loaded)
    {
        var stream = OpenWav(path);
        if (stream == null || stream.Layout.Format == loaded) return stream;
        stream.Dispose();
        Log.Warning($"asset changed while the game runs: {path}.wav");
        return null;
    }

    private WavStream? OpenWav(string path) => Read(path, ".wav", full =>
    {
        var stream = WavStream.Open(full, out var error);
        if (stream == null) Log.Warning($"asset unreadable: {path}.wav: {error}");
        return stream;
    });

    private byte[]? DecodeClip(string path, WavFormat loaded)
    {
        using var stream = OpenClip(path, loaded);
        if (stream == null) return null;
        var pcm = new byte[stream.Length];
        try
        {
            if (stream.Read(0, pcm) == pcm.Length) return pcm;
        }
        catch (IOException e)
        {
            Log.Warning($"asset unreadable: {path}.wav: {e.Message}");
        }
        return null;
    }

    /// <summary>The text of "&lt;path&gt;.json", else "&lt;path&gt;.txt"; null when neither exists.</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in new[] { ".json", ".txt" })
        {
            if (!TryResolve(path, ext, out var full)) return null;
            if (!File.Exists(full)) continue;
            try
            {
                return File.ReadAllText(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"asset unreadable: {path}{ext}: {e.Message}");
                return null;
            }
        }
        Log.Warning($"asset missing: {path} (.json or .txt)");
        return null;
    }

    /// <summary>The settings record "settings/&lt;name&gt;.json"; null when it is missing or does not read as T.</summary>
    public T? LoadSettings<T>(string name) where T : class
    {
        var path = "settings/" + name;
        if (!TryResolve(path, ".json", out var full)) return null;
        if (!File.Exists(full))
        {
            Log.Warning($"settings missing: {path}.json");
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings unreadable: {path}.json: {e.Message}");
            return null;
        }
        if (JsonRecordReader.TryRead<T>(text, out var record, out var error)) return record;
        Log.Warning($"settings unreadable: {path}.json: {error}");
        return null;
    }

    /// <summary>Whether "&lt;path&gt;&lt;ext&gt;" is a file in the assets folder; ext with or without its dot.</summary>
    public bool Exists(string path, string ext)
    {
        if (ext.Length > 0 && ext[0] != '.') ext = "." + ext;
        return TryResolve(path, ext, out var full) && File.Exists(full);
    }

    /// <summary>
    /// Maps an asset name to its file, or refuses it. Separators are '/' only; a name may not climb out,
    /// be rooted, name a drive or carry a NUL, and what it resolves to must still lie under the root.
    /// </summary>
    internal bool TryResolve(string path, string ext, out string full)
    {
        full = "";
        if (!IsWellFormed(path))
        {
            Log.Warning("asset path refused: " + Printable(path));
            return false;
        }
        var candidate = Path.GetFullPath(Path.Combine(Root, path + ext));
        if (!candidate.StartsWith(_rootWithSeparator, PathComparison))
        {
            Log.Warning("asset path refused: " + Printable(path));
            return false;
        }
        full = candidate;
        return true;
    }

    private static bool IsWellFormed(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.IndexOfAny(['\0', '\\', ':']) >= 0) return false;
        if (path[0] == '/' || Path.IsPathRooted(path)) return false;
        foreach (var segment in path.Split('/'))
            if (segment == "..") return false;
        return true;
    }

    private static string Printable(string path) => path.Replace("\0", "\\0", StringComparison.Ordinal);

    private byte[]? ReadBytes(string path, string ext) => Read(path, ext, File.ReadAllBytes);

    private T? Read<T>(string path, string ext, Func<string, T?> read) where T : class
    {
        if (!TryResolve(path, ext, out var full)) return null;
        try
        {
            return read(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"asset missing: {path}{ext}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"asset unreadable: {path}{ext}: {e.Message}");
            return null;
        }
    }

    // Only the size is read here; the pixels are decoded when the picture is first drawn (or asked for).
    private Texture? DecodeTexture(string path)
    {
        if (_prefetched.TryGetValue(path, out var pending) && pending.IsCompletedSuccessfully && pending.Result is { } ready)
            return Shared(ready.Key, ready.Width, ready.Height, path);
        using var file = Read(path, ".png", PooledFile.Read);
        if (file == null) return null;
        // Checked first: a broken or oversized file gets its real reason, and a huge one is never allocated.
        if (PictureCheck.Problem(file.Span) is { } problem)
        {
            Log.Warning($"asset unreadable: {path}.png: {problem}");
            return null;
        }
        try
        {
            MemoryMarshal.TryGetArray(file.Memory, out var whole);
            using var stream = new MemoryStream(whole.Array!, whole.Offset, whole.Count, writable: false);
            var info = ImageInfo.FromStream(stream);
            if (info is not { Width: > 0, Height: > 0 } header) throw new InvalidDataException("not a PNG picture");
            return Shared(ContentKey(file.Span), header.Width, header.Height, path);
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with a bare Exception.
            Log.Warning($"asset unreadable: {path}.png: {PictureCheck.Reason(file.Span, e)}");
            return null;
        }
    }

    private Texture Shared(string key, int width, int height, string path)
    {
        if (_byContent.TryGetValue(key, out var same) && same.Width == width && same.Height == height)
        {
            // Decoded from the other name: this name's decoded hint would never be taken.
            DropPrefetched(path);
            return same;
        }
        var texture = new Texture(width, height, () => DecodePixels(path), (IRowSink sink, out bool opaque) => WriteRows(path, width, height, sink, out opaque), path);
        _byContent[key] = texture;
        return texture;
    }

    private static string ContentKey(ReadOnlySpan<byte> bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

    private void DropPrefetched(string path)
    {
        if (_prefetched.TryRemove(path, out var pending))
            pending.ContinueWith(t => t.Result?.Pixels.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously);
    }

    // The upload's way: premultiplied strips from the decode ahead when it is there, else from the file. A
    // failed decode ahead decodes again here, so that its reason is logged by the load that shows it.
    private bool WriteRows(string path, int width, int height, IRowSink sink, out bool opaque)
    {
        if (_prefetched.TryRemove(path, out var pending) && pending.GetAwaiter().GetResult() is { } ready)
        {
            using (ready.Pixels)
            {
                if ((ready.Width, ready.Height) == (width, height))
                {
                    ready.Pixels.WriteTo(sink);
                    opaque = ready.Pixels.Opaque;
                    return true;
                }
            }
        }
        opaque = false;
        using var file = Read(path, ".png", PooledFile.Read);
        if (file == null) return false;
        if (PictureDecoder.TryWriteRows(file.Memory, width, height, sink, out opaque, out var error)) return true;
        Log.Warning($"asset unreadable: {path}.png: {error}");
        return false;
    }

    // Whole and straight, for what reads the pixels themselves (headless runs, tests); the upload writes rows.
    private byte[]? DecodePixels(string path)
    {
        DropPrefetched(path);
        var bytes = ReadBytes(path, ".png");
        if (bytes == null) return null;
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data;
        }
        catch (Exception e)
        {
            Log.Warning($"asset unreadable: {path}.png: {e.Message}");
            return null;
        }
    }

    private static Prefetched? TryDecodeQuietly(string full)
    {
        try
        {
            using var file = PooledFile.Read(full);
            if (PictureCheck.Problem(file.Span) != null || !PngStrips.IsOwnForm(file.Span, out int width, out int height)) return null;
            var pixels = new PreparedPixels(width, height);
            if (!PictureDecoder.TryWriteRows(file.Memory, width, height, pixels, out bool opaque, out _))
            {
                // Reported by the load that asks for this picture, which decodes it again.
                pixels.Dispose();
                return null;
            }
            pixels.Opaque = opaque;
            return new Prefetched(width, height, pixels, ContentKey(file.Span));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The load that asks for it reads the file again and logs what it finds.
            return null;
        }
    }

    private SliceBorder? LoadBorder(string path, Texture texture)
    {
        var sidecar = path + ".slice";
        if (!TryResolve(sidecar, ".json", out var full) || !File.Exists(full)) return null;
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"asset unreadable: {sidecar}.json: {e.Message}");
            return null;
        }
        if (!JsonRecordReader.TryRead<SliceBorder>(text, out var border, out var error))
        {
            Log.Warning($"asset unreadable: {sidecar}.json: {error}");
            return null;
        }
        bool fits = border!.Left >= 0 && border.Right >= 0 && border.Bottom >= 0 && border.Top >= 0
            && border.Left + border.Right <= texture.Width && border.Bottom + border.Top <= texture.Height;
        if (!fits)
        {
            Log.Warning($"asset unreadable: {sidecar}.json: borders do not fit a {texture.Width}x{texture.Height} picture");
            return null;
        }
        return border;
    }
}
