using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Json;

/// <summary>
/// Integer fields take any JSON number: "3", "3.0" and "3e0" are all 3, and a fraction is cut toward
/// zero (the reader warns about those separately, by path). A number outside the field's range is still
/// an error, as is anything that is not a number.
/// </summary>
internal sealed class WholeNumberConverter<T> : JsonConverter<T> where T : struct, IConvertible
{
    private readonly double _min;
    private readonly double _max;
    private readonly Func<double, T> _cast;

    public WholeNumberConverter(double min, double max, Func<double, T> cast)
    {
        _min = min;
        _max = max;
        _cast = cast;
    }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"The JSON value could not be converted to {typeof(T).FullName}.");
        if (!reader.TryGetDouble(out var value) || double.IsInfinity(value))
            throw new JsonException($"The number is out of range for {typeof(T).FullName}.");
        value = Math.Truncate(value);
        if (value < _min || value > _max)
            throw new JsonException($"The number is out of range for {typeof(T).FullName}.");
        // Large longs lose digits through double; read those exactly when they are written as integers.
        if (typeof(T) == typeof(long) && reader.TryGetInt64(out var exact)) return (T)(object)exact;
        return _cast(value);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteRawValue(value.ToString(CultureInfo.InvariantCulture));

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (T)Convert.ChangeType(long.Parse(reader.GetString()!, CultureInfo.InvariantCulture), typeof(T), CultureInfo.InvariantCulture);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString(CultureInfo.InvariantCulture));
}
