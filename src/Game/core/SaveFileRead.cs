using System.Text;
using Engine.Core;
using Engine.Json;

namespace Game.Core;

/// <summary>One save file as read at start: its parsed object and text, or why there is none.</summary>
internal sealed record SaveFileRead(string Path, SaveFileRead.Outcome Result, object? Root, string? Text)
{
    public enum Outcome
    {
        Read,
        Missing,
        /// <summary>The path is a folder, or the file could not be opened or read.</summary>
        Unreadable,
        /// <summary>The text is not a JSON object.</summary>
        Broken,
    }

    public bool IsBrokenFile => Result is Outcome.Broken || (Result is Outcome.Unreadable && File.Exists(Path));

    /// <summary>Reads <paramref name="path"/>; logs its size and entries, never its text (a save can be large).</summary>
    public static SaveFileRead From(string path, ILogSink log)
    {
        if (Directory.Exists(path))
        {
            log.Error($"save file is a folder, not a file: {path}");
            return new SaveFileRead(path, Outcome.Unreadable, null, null);
        }
        if (!File.Exists(path)) return new SaveFileRead(path, Outcome.Missing, null, null);
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"save file unreadable ({path}): {e.Message}");
            return new SaveFileRead(path, Outcome.Unreadable, null, null);
        }
        if (!JsonTree.TryParse(text, out var parsed, out var error) || parsed is not IDictionary<string, object?> root)
        {
            log.Error($"save file broken ({path}, {text.Length} characters): {error ?? "not an object"}");
            return new SaveFileRead(path, Outcome.Broken, null, text);
        }
        log.Info($"save file read: {path}, {Encoding.UTF8.GetByteCount(text)} bytes, entries: {Summary(root.Keys)}");
        return new SaveFileRead(path, Outcome.Read, root, text);
    }

    private static string Summary(ICollection<string> keys)
    {
        const int shown = 8;
        var names = string.Join(", ", keys.Take(shown).Select(k => k.Length > 40 ? k[..40] + "…" : k));
        return keys.Count > shown ? $"{names} and {keys.Count - shown} more" : names;
    }
}
