/*
 * Keeps game settings in memory and mirrors them to a JSON file. The constructor reads the file
 * once; from then on the getters, setters and deletes touch only one shared dictionary, until a
 * save serializes it all and hands the bytes to the atomic writer. A value's kind is its boxed
 * runtime type, which picks the section it is written to and the getter that will return it. File
 * trouble or odd entries are logged, and loading carries on with what could be read.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Json;

namespace Engine.Platform;

/// <summary>
/// A small key-value store kept in one JSON file: {"ints":{..},"floats":{..},"strings":{..}}. A key holds
/// one value of one kind; asking for it as another kind gives the default. Changes reach the file on
/// <see cref="Save"/>, which replaces it whole so a crash mid-write leaves the previous file intact.
/// </summary>
public sealed class Preferences
{
    /// <summary>
    /// Holds only boxed int, float or string values; Serialize skips a value of another type
    /// without a word. Keys differ by case.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public Preferences(string path, ILogSink log)
    {
        FilePath = path;
        Log = log;
        // Runs last because it uses both FilePath and Log.
        Load();
    }

    public string FilePath { get; }
    internal ILogSink Log { get; }

    /// <summary>
    /// The type test converts nothing: after SetFloat("x", 2f), GetInt("x", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>
    /// Replaces whatever the key held, of any kind, so a key lands in one section only when saved.
    /// </summary>
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// True for a value of any kind, so a typed getter may still return its default.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>Writes the file; a failure is logged and the values stay in memory.</summary>
    public void Save()
    {
        try
        {
            // The full path gives even a bare file name a parent folder to create.
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.Write(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences not saved to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is copied, since disposing flushes its
        // last bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _values) if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _values) if (v is float f) WriteFloat(w, k, f);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _values) if (v is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, string key, float value)
    {
        // JSON has no NaN or infinity; keep them as text so the file stays valid.
        if (float.IsFinite(value)) w.WriteNumber(key, value);
        else w.WriteString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Load()
    {
        string text;
        try
        {
            // A missing file is a normal empty start and is not logged.
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences unreadable, starting empty: {FilePath}: {e.Message}");
            return;
        }
        if (!JsonTree.TryParse(text, out var root, out var error) || root is not Dictionary<string, object?> sections)
        {
            Log.Error($"preferences file is corrupt, starting empty: {FilePath}: {error ?? "not an object"}");
            return;
        }
        foreach (var (key, value) in Section(sections, "ints"))
        {
            // A number outside the int range, such as 3000000000, is skipped with a warning
            // instead of wrapping.
            if (value is long l && l is >= int.MinValue and <= int.MaxValue) _values[key] = (int)l;
            else Log.Warning($"preferences: ignoring int {key} = {value}");
        }
        foreach (var (key, value) in Section(sections, "floats"))
        {
            switch (value)
            {
                // A whole float such as 2f is written as 2, without a decimal point, so integers
                // must be accepted here.
                case long l: _values[key] = (float)l; break;
                case double d: _values[key] = (float)d; break;
                // Reads back the text WriteFloat leaves for non-finite values, such as "NaN".
                case string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f):
                    _values[key] = f;
                    break;
                default: Log.Warning($"preferences: ignoring float {key} = {value}"); break;
            }
        }
        // Sections are read in turn into the same dictionary, so a key repeated across them keeps
        // its last usable value, here the string.
        foreach (var (key, value) in Section(sections, "strings"))
        {
            if (value is string s) _values[key] = s;
            else Log.Warning($"preferences: ignoring string {key} = {value}");
        }
    }

    private IEnumerable<KeyValuePair<string, object?>> Section(Dictionary<string, object?> sections, string name)
    {
        // A missing section is silently empty; one of the wrong type is also empty but warned
        // about, and the other sections still load.
        if (!sections.TryGetValue(name, out var section)) return [];
        if (section is Dictionary<string, object?> members) return members;
        Log.Warning($"preferences: section {name} is not an object");
        return [];
    }
}
