using Game.Content;

namespace Game.Core;

// The game state as a participant of the save file.
public sealed partial class GameManager
{
    /// <summary>The "game_manager" entry; members in the file's order.</summary>
    public IDictionary<string, object?> Save()
    {
        // Screens call this after a change of progress: the save service writes it at the end of the frame.
        SaveManager.Instance?.RequestSave();
        NumCoins = KeyCount;
        var records = new List<object?>(levelSaveDatas.Count);
        foreach (var (levelNumber, record) in levelSaveDatas)
        {
            records.Add(new Dictionary<string, object?>
            {
                ["level_number"] = levelNumber,
                ["stage_id"] = record.stageId,
                ["status"] = record.status,
                ["hint"] = record.hints,
                ["clearLevel"] = record.clearLevel,
            });
        }
        return new Dictionary<string, object?>
        {
            ["last_level_completed"] = LastCompletedLevel,
            ["last_section_completed"] = LastCompletedSection,
            ["is_bgm"] = IsBGM,
            ["class"] = Class,
            ["num_coins"] = NumCoins,
            ["level_save_data"] = records,
            ["is_review_done"] = IsReviewDone,
            ["is_tutorial_played"] = IsTutorialPlayed,
            ["review_count"] = ReviewCount,
            ["hint_count"] = HintCount,
        };
    }

    /// <summary>
    /// True once the state comes from the save (or a new save was made). Until then the save service writes
    /// the entry the file holds, so leaving before the content is in cannot wipe the player's progress.
    /// </summary>
    public bool SaveLoaded { get; private set; }

    /// <summary>Reads the "game_manager" entry; false when there is none (a new save is then made).</summary>
    public bool LoadSave()
    {
        Rt.Log.Info("=== LOAD ===");
        if (SaveManager.Instance?.LoadSave(this) is not IDictionary<string, object?> entry) return false;

        HintCount = ReadInt(entry, "hint_count");
        ReviewCount = ReadInt(entry, "review_count");
        IsTutorialPlayed = ReadBool(entry, "is_tutorial_played");
        IsReviewDone = ReadBool(entry, "is_review_done");
        LastCompletedLevel = ReadInt(entry, "last_level_completed");
        LastCompletedSection = ReadInt(entry, "last_section_completed");
        NumCoins = ReadInt(entry, "num_coins");
        KeyCount = NumCoins;
        Class = ReadInt(entry, "class");
        IsBGM = ReadBool(entry, "is_bgm");

        var records = LevelSaveRecords.Read(entry.TryGetValue("level_save_data", out var list) ? list : null, Rt.Log);
        int read = records.Count;
        // New cases in the content get records of their own; what the player has done stays as it is.
        int added = LevelSaveRecords.AddMissingCases(ref records, (RemoteDataManager.GetData() ?? []).Select(c => c.StageId).ToList());
        if (added > 0) Rt.Log.Info($"新しい事件のセーブデータを追加: {added} 件 (読み込み {read} 件)");
        levelSaveDatas = records;
        levelSaveDataList = records.Values.ToList();
        SaveLoaded = true;
        return true;
    }

    /// <summary>A fresh record per case: the first case open, the others locked.</summary>
    public void CreateLevelSaveData()
    {
        levelSaveDatas = new Dictionary<int, LevelSaveData>();
        levelSaveDataList = new List<LevelSaveData>();
        foreach (var stage in RemoteDataManager.GetData() ?? Array.Empty<EtokiData>())
        {
            var record = new LevelSaveData
            {
                stageId = stage.StageId,
                status = (int)(stage.StageId == 1 ? StageStatus.Open : StageStatus.Lock),
                clearLevel = 0,
                hints = "0,0,0,0",
            };
            levelSaveDatas[stage.StageId - 1] = record;
            levelSaveDataList.Add(record);
        }
        Rt.Log.Info("CreateLevelSaveData");
        SaveLoaded = true;
    }

    private static int ReadInt(IDictionary<string, object?> map, string key) => SaveValues.ReadInt(map, key);

    private static bool ReadBool(IDictionary<string, object?> map, string key) => SaveValues.ReadBool(map, key);
}
