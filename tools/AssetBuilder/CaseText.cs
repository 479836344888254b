namespace AssetBuilder;

/// <summary>The written part of a case (art/cases/caseNN.json); its pictures and rectangles come from caseNN.svg.</summary>
public sealed class CaseText
{
    public string StageName { get; set; } = "";

    /// <summary>The case opens on its before picture and the player taps over to the after picture.</summary>
    public bool Comparison { get; set; }

    /// <summary>The case file's four entries, opened once the case is solved.</summary>
    public CaseFileText? CaseFile { get; set; }

    /// <summary>
    /// The kana of the people and things the story names. A word question must not let the player spell one
    /// of them (other than its answer) in its slots, since the story would support it as an answer.
    /// </summary>
    public List<string> Names { get; set; } = [];

    public List<QuestionText> Questions { get; set; } = [];
}
