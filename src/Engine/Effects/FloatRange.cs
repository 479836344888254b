namespace Engine.Effects;

/// <summary>A closed range a particle's value is drawn from; Min equals Max for a fixed value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Fixed(float value) => new(value, value);

    /// <summary>The value at <paramref name="u"/> (0 to 1) across the range.</summary>
    public float At(float u) => Min + (Max - Min) * u;
}
