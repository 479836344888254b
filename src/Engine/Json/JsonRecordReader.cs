using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Reads a JSON document onto a plain record: keys match fields and properties without regard to case,
/// a missing key leaves the member's default, unknown keys are ignored. A value of the wrong type, or text
/// that is not JSON, is reported through the error text; nothing here throws on bad input.
/// </summary>
public static class JsonRecordReader
{
    public const int MaxDepth = 64;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        MaxDepth = MaxDepth,
    };

    public static bool TryRead<T>(string json, out T? value, out string? error)
    {
        if (TryRead(json, typeof(T), out var boxed, out error))
        {
            value = (T)boxed!;
            return true;
        }
        value = default;
        return false;
    }

    public static bool TryRead(string json, Type type, out object? value, out string? error)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty document";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            error = Describe(e);
            return false;
        }
        catch (NotSupportedException e)
        {
            error = $"cannot read {type.Name}: {e.Message}";
            return false;
        }
        catch (InvalidOperationException e)
        {
            error = $"cannot read {type.Name}: {e.Message}";
            return false;
        }
        if (value == null)
        {
            error = "document is null";
            return false;
        }
        error = null;
        return true;
    }

    private static string Describe(JsonException e)
    {
        var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
        var line = e.LineNumber is long l ? $" (line {l + 1}, position {e.BytePositionInLine + 1})" : "";
        // The serializer's message repeats the path and position; its first sentence is the useful part.
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return message + where + line;
    }
}
