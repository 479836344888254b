using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Walks a document that <see cref="JsonRecordReader"/> has read and names, by path, each value the record
/// holds other than the document wrote it: a fraction in an integer member, a key given twice (the last one
/// is kept). Only called on documents that read without error. It reads the UTF-8 text token by token, so a
/// large document is not held a second time as a tree; a path is made only for a warning.
/// </summary>
internal static class ReadDifferences
{
    private static readonly Dictionary<Type, Dictionary<string, Type>> Members = new();

    public static void Collect(string json, Type type, ICollection<string> warnings) =>
        Collect(Encoding.UTF8.GetBytes(json), type, warnings);

    public static void Collect(ReadOnlySpan<byte> utf8, Type type, ICollection<string> warnings)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonRecordReader.MaxDepth });
            if (!reader.Read()) return;
            new Walker(warnings).Walk(ref reader, type);
        }
        catch (JsonException)
        {
            // The reader accepted it, so this cannot happen; a warning list is no place to report it.
        }
    }

    // Allocates nothing per value as it goes (a document has millions): member names are looked up as
    // characters, the sets of names seen are kept one per depth and reused, and a path is made only for a
    // warning.
    private sealed class Walker(ICollection<string> warnings)
    {
        // The way down: a member name as the document wrote it, or an array index.
        private readonly List<(string? Name, int Index)> _path = new();
        private readonly List<HashSet<string>> _seen = new();
        private char[] _name = new char[64];

        // The reader stands on the value's first token; it is left on the value's last one.
        public void Walk(ref Utf8JsonReader reader, Type type)
        {
            type = Nullable.GetUnderlyingType(type) ?? type;
            switch (reader.TokenType)
            {
                case JsonTokenType.Number when IsInteger(type):
                    if (!reader.TryGetInt64(out _) && reader.TryGetDouble(out var value) && value != Math.Truncate(value))
                        warnings.Add($"{Path()}: {Encoding.UTF8.GetString(reader.ValueSpan)} is not a whole number; read as {Math.Truncate(value).ToString(CultureInfo.InvariantCulture)}");
                    break;
                case JsonTokenType.StartArray when ElementType(type) is { } itemType:
                    int i = 0;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        _path.Add((null, i++));
                        Walk(ref reader, itemType);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    break;
                case JsonTokenType.StartObject when type != typeof(string) && !type.IsPrimitive:
                    var members = MembersOf(type).GetAlternateLookup<ReadOnlySpan<char>>();
                    int depth = _path.Count;
                    while (_seen.Count <= depth) _seen.Add(new HashSet<string>(StringComparer.Ordinal));
                    var seen = _seen[depth];
                    seen.Clear();
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        if (_name.Length < reader.ValueSpan.Length) _name = new char[reader.ValueSpan.Length];
                        var name = _name.AsSpan(0, reader.CopyString(_name));
                        reader.Read();
                        if (!members.TryGetValue(name, out var key, out var memberType))
                        {
                            reader.Skip();
                            continue;
                        }
                        _path.Add((name.SequenceEqual(key) ? key : new string(name), 0));
                        // Names that differ only in case are one member: the set holds the member's own name.
                        if (!seen.Add(key)) warnings.Add($"{Path()}: given more than once; the last one is read");
                        Walk(ref reader, memberType);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // "Data[3].Section[1].AnswerX"; "$" for the document itself.
        private string Path()
        {
            var text = new StringBuilder();
            foreach (var (name, index) in _path)
            {
                if (name == null)
                {
                    text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                    continue;
                }
                if (text.Length > 0) text.Append('.');
                text.Append(name);
            }
            return text.Length == 0 ? "$" : text.ToString();
        }
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte);

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) && type.GetGenericArguments().Length == 1)
            return type.GetGenericArguments()[0];
        return null;
    }

    private static Dictionary<string, Type> MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, Type>(StringComparer.OrdinalIgnoreCase);
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanWrite && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p.PropertyType);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) map.TryAdd(f.Name, f.FieldType);
            Members[type] = map;
            return map;
        }
    }
}
