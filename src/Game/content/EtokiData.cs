namespace Game.Content;

/// <summary>One case: its number (index + 1), title, pictures and questions.</summary>
public sealed class EtokiData
{
    public int StageId { get; set; }
    public string StageName { get; set; } = "";
    public string Illust { get; set; } = "";
    public string Illust2 { get; set; } = "";
    public EtokiSection[]? Section { get; set; }

    /// <summary>The case file's texts; a case without them shows only its name there.</summary>
    public CaseFile? CaseFile { get; set; }
}
