namespace Game.Content;

/// <summary>One case: its number (index + 1), title, pictures and questions. A text given as null reads as empty.</summary>
public sealed class EtokiData
{
    public int StageId { get; set; }
    public string StageName { get; set => field = value ?? ""; } = "";
    public string Illust { get; set => field = value ?? ""; } = "";
    public string Illust2 { get; set => field = value ?? ""; } = "";
    public EtokiSection[]? Section { get; set; }

    /// <summary>The case opens with its before picture (Illust) and the change to the after picture.</summary>
    public bool Comparison { get; set; }

    /// <summary>The case file's texts; a case without them shows only its name there.</summary>
    public CaseFile? CaseFile { get; set; }
}
