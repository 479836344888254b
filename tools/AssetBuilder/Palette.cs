namespace AssetBuilder;

/// <summary>The few colours the builder draws itself; the sources carry the rest.</summary>
internal static class Palette
{
    public const string Outline = "#3b2e2a";
    public const string Accent = "#a8232e";
    public const string Cream = "#f6ecd7";
}
