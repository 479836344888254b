using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Walks a document that <see cref="JsonRecordReader"/> has read and names, by path, each value the record
/// holds other than the document wrote it: a fraction in an integer member, a key given twice (the last one
/// is kept). Only called on documents that read without error.
/// </summary>
internal static class ReadDifferences
{
    private static readonly Dictionary<Type, Dictionary<string, Type>> Members = new();

    public static void Collect(string json, Type type, ICollection<string> warnings)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = JsonRecordReader.MaxDepth });
            Walk(document.RootElement, type, "", warnings);
        }
        catch (JsonException)
        {
            // The reader accepted it, so this cannot happen; a warning list is no place to report it.
        }
    }

    private static void Walk(JsonElement element, Type type, string path, ICollection<string> warnings)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number when IsInteger(type):
                if (!element.TryGetInt64(out _) && element.TryGetDouble(out var value) && value != Math.Truncate(value))
                    warnings.Add($"{Name(path)}: {element.GetRawText()} is not a whole number; read as {Math.Truncate(value).ToString(CultureInfo.InvariantCulture)}");
                break;
            case JsonValueKind.Array when ElementType(type) is { } itemType:
                int i = 0;
                foreach (var item in element.EnumerateArray()) Walk(item, itemType, $"{path}[{i++}]", warnings);
                break;
            case JsonValueKind.Object when type != typeof(string) && !type.IsPrimitive:
                var members = MembersOf(type);
                var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                foreach (var property in element.EnumerateObject())
                {
                    var memberPath = path.Length == 0 ? property.Name : path + "." + property.Name;
                    if (!members.TryGetValue(property.Name, out var memberType)) continue;
                    if (!seen.Add(property.Name))
                        warnings.Add($"{memberPath}: given more than once; the last one is read");
                    Walk(property.Value, memberType, memberPath, warnings);
                }
                break;
        }
    }

    private static string Name(string path) => path.Length == 0 ? "$" : path;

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
