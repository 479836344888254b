namespace Game.Content;

/// <summary>One case: its number (index + 1), title, pictures and questions.</summary>
public sealed class EtokiData
{
    public int StageId { get; set; }
    public string StageName { get; set; } = "";
    public string Illust { get; set; } = "";
    public string Illust2 { get; set; } = "";
    public EtokiSection[]? Section { get; set; }

    /// <summary>The case opens with its before picture (Illust) and the change to the after picture.</summary>
    public bool Comparison { get; set; }
}
