namespace AssetBuilder;

/// <summary>The written part of a case (art/cases/caseNN.json); its pictures and rectangles come from caseNN.svg.</summary>
public sealed class CaseText
{
    public string StageName { get; set; } = "";
    public List<QuestionText> Questions { get; set; } = [];
}
