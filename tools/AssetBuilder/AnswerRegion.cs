namespace AssetBuilder;

/// <summary>An answer rectangle in illustration pixels, as the source marks it: top-left corner and size.</summary>
public readonly record struct AnswerRegion(int X, int Y, int Width, int Height)
{
    /// <summary>The centre the content document stores; odd sizes round down, as the tap test halves them.</summary>
    public int CenterX => X + Width / 2;
    public int CenterY => Y + Height / 2;
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Overlaps(AnswerRegion other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}
