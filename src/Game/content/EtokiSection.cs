namespace Game.Content;

/// <summary>One question of a case. The answer rectangle is centred at (AnswerX, AnswerY), in illustration pixels.</summary>
public sealed class EtokiSection
{
    public int SectionID { get; set; }
    public string SectionName { get; set; } = "";
    public string Question { get; set; } = "";
    public string QuestionImage { get; set; } = "";
    public string Answer { get; set; } = "";
    public string AnswerImage { get; set; } = "";
    public string Hint { get; set; } = "";
    public int AnswerX { get; set; }
    public int AnswerY { get; set; }
    public int AnswerW { get; set; }
    public int AnswerH { get; set; }

    /// <summary>The answer word of a word-entry question; empty when the question is answered by a tap.</summary>
    public string Correct { get; set; } = "";

    public string W1 { get; set; } = "";
    public string W2 { get; set; } = "";
    public string W3 { get; set; } = "";
    public string W4 { get; set; } = "";
    public string W5 { get; set; } = "";
    public string W6 { get; set; } = "";
    public string W7 { get; set; } = "";
    public string W8 { get; set; } = "";
    public string W9 { get; set; } = "";
    public string W10 { get; set; } = "";

    /// <summary>The offered character of tile <paramref name="index"/> (0 to 9): W1 to W10.</summary>
    public string GetWord(int index) => index switch
    {
        0 => W1, 1 => W2, 2 => W3, 3 => W4, 4 => W5,
        5 => W6, 6 => W7, 7 => W8, 8 => W9, 9 => W10,
        _ => "",
    };
}
