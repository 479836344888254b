using Game.Content;

namespace Game.Core;

// The game state as a participant of the save file.
public sealed partial class GameManager
{
    /// <summary>The "game_manager" entry; members in the file's order.</summary>
    public IDictionary<string, object?> Save()
    {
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

        levelSaveDatas = new Dictionary<int, LevelSaveData>();
        levelSaveDataList = new List<LevelSaveData>();
        if (entry.TryGetValue("level_save_data", out var list) && list is IList<object?> items)
        {
            foreach (var item in items)
            {
                if (item is not IDictionary<string, object?> r) continue;
                var record = new LevelSaveData
                {
                    stageId = ReadInt(r, "stage_id"),
                    status = ReadInt(r, "status"),
                    clearLevel = ReadInt(r, "clearLevel"),
                };
                if (r.TryGetValue("hint", out var h) && h is string hints) record.hints = hints;
                levelSaveDatas[ReadInt(r, "level_number")] = record;
                levelSaveDataList.Add(record);
            }
        }

        int caseCount = RemoteDataManager.GetData()?.Length ?? 0;
        if (levelSaveDataList.Count >= caseCount) return true;

        // The content has grown: every case record starts again; counters and switches stay.
        Rt.Log.Info("セーブデータを再作成");
        LastCompletedLevel = 0;
        CreateLevelSaveData();
        SelectStageNumber = 0;
        CurrentSection = 0;
        SelectStageName = "0";
        LastCompletedSection = 0;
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
    }

    // A member that is missing, or of another type, reads as 0 or false.
    private static int ReadInt(IDictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out var v)) return 0;
        return v switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i => i,
            double d when d is >= int.MinValue and <= int.MaxValue => (int)d,
            _ => 0,
        };
    }

    private static bool ReadBool(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is true;
}
