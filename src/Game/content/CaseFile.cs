namespace Game.Content;

/// <summary>A case's page in the case file: one short text for each of the four lists.</summary>
public sealed class CaseFile
{
    /// <summary>Case background: who, and why.</summary>
    public string Background { get; set; } = "";

    /// <summary>Site condition: what the scene showed.</summary>
    public string Site { get; set; } = "";

    public string Suspect { get; set; } = "";
    public string Special { get; set; } = "";
}
