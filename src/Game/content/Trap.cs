namespace Game.Content;

/// <summary>A row of the document's trap tables; carried, not read by the game.</summary>
public sealed class Trap
{
    public double Avarage { get; set; }
    public double Appear { get; set; }
}
