using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Reads JSON into plain values: objects become <see cref="Dictionary{TKey,TValue}"/> of string to object
/// (members in document order), arrays <see cref="List{T}"/> of object, integers long, other numbers double,
/// and strings, booleans and null as themselves.
/// </summary>
public static class JsonTree
{
    /// <summary>Nesting deeper than this is refused, so a hostile document cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth };

    public static bool TryParse(string json, out object? root, out string? error)
    {
        root = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty document";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            root = Convert(doc.RootElement);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        error = null;
        return true;
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (var member in e.EnumerateObject()) map[member.Name] = Convert(member.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                // "3" is an integer, "3.0" and "3e2" are not: the text decides, as the writer meant it.
                if (e.TryGetInt64(out var whole)) return whole;
                if (e.TryGetDouble(out var real) && double.IsFinite(real)) return real;
                throw new JsonException($"number {e.GetRawText()} is out of range");
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
