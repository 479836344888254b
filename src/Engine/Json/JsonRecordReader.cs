using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Engine.Json;

/// <summary>
/// Reads a JSON document onto a plain record: keys match fields and properties without regard to case,
/// a missing key leaves the member's default, unknown keys are ignored. A value of the wrong type, or text
/// that is not JSON, is reported through the error text; nothing here throws on bad input. Integer members
/// take any number written in a whole-number form ("3.0", "3e0"); a fraction is cut toward zero and each such
/// member is named in the warnings, by its path ("Data[3].Section[1].AnswerX").
/// </summary>
public static class JsonRecordReader
{
    public const int MaxDepth = 64;

    private static readonly RecordTypes Types = new(EngineRecords.Default);

    private static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = Types,
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        MaxDepth = MaxDepth,
        Converters =
        {
            new WholeNumberConverter<int>(int.MinValue, int.MaxValue, v => (int)v),
            new WholeNumberConverter<long>(long.MinValue, long.MaxValue, v => (long)v),
            new WholeNumberConverter<short>(short.MinValue, short.MaxValue, v => (short)v),
            new WholeNumberConverter<byte>(byte.MinValue, byte.MaxValue, v => (byte)v),
        },
    };

    /// <summary>
    /// Reads the record types <paramref name="generated"/> knows through its generated code instead of reflection,
    /// with the same result: a source-generated context (JsonSerializerContext) whose options include fields.
    /// </summary>
    public static void UseGenerated(IJsonTypeInfoResolver generated) => Types.Add(generated);

    /// <summary>How the reader reads <paramref name="type"/> (its resolver tells generated code from reflection).</summary>
    internal static JsonTypeInfo TypeInfo(Type type) => Options.GetTypeInfo(type);

    /// <summary>
    /// Makes the reading of <paramref name="type"/> ready ahead (on any thread), so that the first document of
    /// it spends its time on the document: a host does this while it waits for one.
    /// </summary>
    public static void Prepare(Type type) => Options.GetTypeInfo(type);

    public static bool TryRead<T>(string json, out T? value, out string? error) => TryRead(json, out value, out error, null);

    /// <summary>As <see cref="TryRead{T}(string, out T, out string)"/>, adding a line to <paramref name="warnings"/> for each value read other than written.</summary>
    public static bool TryRead<T>(string json, out T? value, out string? error, ICollection<string>? warnings)
    {
        if (TryRead(json, typeof(T), out var boxed, out error, warnings))
        {
            value = (T)boxed!;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The same over UTF-8 bytes as they came (a leading byte-order mark skipped), without making a string of them first.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8, out T? value, out string? error) => TryRead(utf8, out value, out error, null);

    /// <summary>As <see cref="TryRead{T}(ReadOnlyMemory{byte}, out T, out string)"/>, with the warnings of <see cref="TryRead{T}(string, out T, out string, ICollection{string})"/>.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8, out T? value, out string? error, ICollection<string>? warnings)
    {
        if (TryRead(utf8, typeof(T), out var boxed, out error, warnings))
        {
            value = (T)boxed!;
            return true;
        }
        value = default;
        return false;
    }

    public static bool TryRead(ReadOnlyMemory<byte> utf8, Type type, out object? value, out string? error, ICollection<string>? warnings)
    {
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        // A large document is held once, as its bytes. Bytes that are not UTF-8, and a document that does not
        // read, go the way of its text: the decoder's replacement characters, the errors word for word.
        if (!Utf8.IsValid(utf8.Span)) return TryRead(Encoding.UTF8.GetString(utf8.Span), type, out value, out error, warnings);
        // A large document's warnings are looked for on another thread while it is read, so it is done when
        // the slower of the two is.
        List<string>? found = null;
        Task? walk = null;
        if (warnings != null && utf8.Length >= LookAlongsideFrom)
        {
            found = new List<string>();
            walk = Task.Run(() => ReadDifferences.Collect(utf8.Span, type, found));
        }
        bool read = TryDeserialize(() => JsonSerializer.Deserialize(utf8.Span, type, Options), type, out value, out error);
        walk?.GetAwaiter().GetResult();
        if (!read) return TryRead(Encoding.UTF8.GetString(utf8.Span), type, out value, out error, warnings);
        if (found != null)
        {
            foreach (var warning in found) warnings!.Add(warning);
        }
        else if (warnings != null)
        {
            ReadDifferences.Collect(utf8.Span, type, warnings);
        }
        return true;
    }

    private const int LookAlongsideFrom = 1024 * 1024;

    public static bool TryRead(string json, Type type, out object? value, out string? error) => TryRead(json, type, out value, out error, null);

    public static bool TryRead(string json, Type type, out object? value, out string? error, ICollection<string>? warnings)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty document";
            return false;
        }
        if (!TryDeserialize(() => JsonSerializer.Deserialize(json, type, Options), type, out value, out error)) return false;
        if (warnings != null) ReadDifferences.Collect(json, type, warnings);
        return true;
    }

    private static bool TryDeserialize(Func<object?> read, Type type, out object? value, out string? error)
    {
        value = null;
        try
        {
            value = read();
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
