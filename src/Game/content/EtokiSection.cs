namespace Game.Content;

/// <summary>One question of a case. The answer rectangle is centred at (AnswerX, AnswerY), in illustration pixels. A text given as null reads as empty.</summary>
public sealed class EtokiSection
{
    public int SectionID { get; set; }
    public string SectionName { get; set => field = value ?? ""; } = "";
    public string Question { get; set => field = value ?? ""; } = "";
    public string QuestionImage { get; set => field = value ?? ""; } = "";
    public string Answer { get; set => field = value ?? ""; } = "";
    public string AnswerImage { get; set => field = value ?? ""; } = "";
    public string Hint { get; set => field = value ?? ""; } = "";
    public int AnswerX { get; set; }
    public int AnswerY { get; set; }
    public int AnswerW { get; set; }
    public int AnswerH { get; set; }

    /// <summary>The answer word of a word-entry question; empty when the question is answered by a tap.</summary>
    public string Correct { get; set => field = value ?? ""; } = "";

    public string W1 { get; set => field = value ?? ""; } = "";
    public string W2 { get; set => field = value ?? ""; } = "";
    public string W3 { get; set => field = value ?? ""; } = "";
    public string W4 { get; set => field = value ?? ""; } = "";
    public string W5 { get; set => field = value ?? ""; } = "";
    public string W6 { get; set => field = value ?? ""; } = "";
    public string W7 { get; set => field = value ?? ""; } = "";
    public string W8 { get; set => field = value ?? ""; } = "";
    public string W9 { get; set => field = value ?? ""; } = "";
    public string W10 { get; set => field = value ?? ""; } = "";

    /// <summary>The offered character of tile <paramref name="index"/> (0 to 9): W1 to W10.</summary>
    public string GetWord(int index) => index switch
    {
        0 => W1, 1 => W2, 2 => W3, 3 => W4, 4 => W5,
        5 => W6, 6 => W7, 7 => W8, 8 => W9, 9 => W10,
        _ => "",
    };
}
