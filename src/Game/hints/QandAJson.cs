namespace Game.Hints;

/// <summary>One question of the questionnaire file and its two answers, each answer also its button's label.</summary>
public sealed class QandAJson
{
    public string? mes;
    public string? yes;
    public string? no;
}
