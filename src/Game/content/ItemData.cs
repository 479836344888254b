/*
 * Groups one case's item-choice questions; string setters turn null into "", while Section may
 * stay null.
 */
namespace Game.Content;

/// <summary>A case of item-choice play.</summary>
public sealed class ItemData
{
    public int StageId { get; set; }
    public string StageName { get; set => field = value ?? ""; } = "";
    public string Illust { get; set => field = value ?? ""; } = "";
    public ItemSection[]? Section { get; set; }
}
