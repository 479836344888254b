using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// Where <see cref="JsonRecordReader"/> gets each type's reading: from the source-generated contexts handed
/// to it, first come first asked, else by reflection. Both read the same way under the reader's options; the
/// generated code only spares the first read of a type its reflection and code generation. A type the
/// serializer has already read keeps the reading it got.
/// </summary>
internal sealed class RecordTypes : IJsonTypeInfoResolver
{
    private static readonly DefaultJsonTypeInfoResolver Reflection = new();
    private readonly object _gate = new();
    private volatile IJsonTypeInfoResolver[] _generated;

    public RecordTypes(params IJsonTypeInfoResolver[] generated) => _generated = generated;

    public void Add(IJsonTypeInfoResolver generated)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_generated, generated) < 0) _generated = [.. _generated, generated];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var generated in _generated)
            if (generated.GetTypeInfo(type, options) is { } info) return info;
        return Reflection.GetTypeInfo(type, options);
    }
}
