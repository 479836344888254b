namespace AssetBuilder;

/// <summary>The four case-file entries of a case: a sentence or two each, in the story's own words.</summary>
public sealed class CaseFileText
{
    public string Background { get; set; } = "";
    public string Site { get; set; } = "";
    public string Suspect { get; set; } = "";
    public string Special { get; set; } = "";
}
