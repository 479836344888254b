namespace Game.Hints;

/// <summary>The questionnaire file: every question the game may ask.</summary>
public sealed class InputJson
{
    public QandAJson?[]? data;
}
