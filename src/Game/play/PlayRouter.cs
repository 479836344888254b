using Game.Content;
using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>
/// The one place that knows which play screen serves a question, and where the current case and question
/// are found in the content. Every screen that enters play asks here rather than naming a screen.
/// </summary>
public static class PlayRouter
{
    public const string TapLayer = "PlayLayer";
    public const string ItemLayer = "ItemPlayLayer";
    public const string DiagnosisLayer = "ShindanLayer";

    /// <summary>The play screen for question <paramref name="sectionId"/> of case <paramref name="stageId"/>.</summary>
    public static string LayerFor(int stageId, int sectionId) =>
        ItemSectionAt(stageId, sectionId) is { } item ? (ItemPictureCount(item) >= 4 ? DiagnosisLayer : ItemLayer) : TapLayer;

    /// <summary>The play screen for the selected case and question.</summary>
    public static string CurrentLayerName =>
        GameManager.Instance is { } gm ? LayerFor(gm.SelectStageNumber, gm.CurrentSection) : TapLayer;

    /// <summary>The play screen that serves the current question, or null before the screens are set up.</summary>
    public static PlayFrame? Current => LayerManager.Instance?.GetLayer(CurrentLayerName) as PlayFrame;

    /// <summary>The tap screen, which also hosts word entry and comparison play.</summary>
    public static PlayLayer? TapScreen => LayerManager.Instance?.GetLayer(TapLayer) as PlayLayer;

    /// <summary>Case <paramref name="stageId"/> of the content, or null when the content has none.</summary>
    public static EtokiData? StageAt(int stageId)
    {
        var data = RemoteDataManager.GetData();
        return data == null || stageId < 0 || stageId >= data.Length ? null : data[stageId];
    }

    /// <summary>The selected case of <paramref name="gm"/>, or null when there is none.</summary>
    public static EtokiData? StageOf(GameManager? gm) => gm == null ? null : StageAt(gm.SelectStageNumber);

    /// <summary>The selected question of <paramref name="gm"/>, or null when there is none.</summary>
    public static EtokiSection? SectionOf(GameManager? gm) => gm == null ? null : SectionAt(gm.SelectStageNumber, gm.CurrentSection);

    /// <summary>Section <paramref name="sectionId"/> of case <paramref name="stageId"/>, or null when the content has none.</summary>
    public static EtokiSection? SectionAt(int stageId, int sectionId)
    {
        var sections = StageAt(stageId)?.Section;
        return sections == null || sectionId < 0 || sectionId >= sections.Length ? null : sections[sectionId];
    }

    /// <summary>
    /// The item-choice record of a question: the document's item case with the case's StageId, its question of
    /// the same index, when that names at least two item pictures. Null means the question is played by tapping.
    /// </summary>
    public static ItemSection? ItemSectionAt(int stageId, int sectionId)
    {
        var stage = StageAt(stageId);
        var items = RemoteDataManager.remoteData?.ItemData;
        if (stage == null || items == null || SectionAt(stageId, sectionId) == null) return null;
        foreach (var record in items)
        {
            if (record == null || record.StageId != stage.StageId) continue;
            var sections = record.Section;
            if (sections == null || sectionId >= sections.Length) return null;
            var section = sections[sectionId];
            return section != null && ItemPictureCount(section) >= 2 ? section : null;
        }
        return null;
    }

    /// <summary>How many of the first pictures of a question are named, counted up to the first empty one (at most four).</summary>
    public static int ItemPictureCount(ItemSection section)
    {
        string[] names = { section.ItemImage1st, section.ItemImage2nd, section.ItemImage3rd, section.ItemImage4th };
        int n = 0;
        while (n < names.Length && !string.IsNullOrEmpty(names[n])) n++;
        return n;
    }
}
