using Engine.Core;

namespace Game.Core;

/// <summary>
/// The game state's entry of the save file ("game_manager"): the snapshot of its fields, reading them back,
/// and a fresh record per case when there is no save.
/// </summary>
public sealed class GameSaveData
{
    private readonly GameManager _state;
    private readonly SaveManager? _saves;
    private readonly ICaseList _cases;
    private readonly ILogSink? _log;

    /// <param name="saves">null: the snapshot asks for no write (a state outside a running game)</param>
    public GameSaveData(GameManager state, SaveManager? saves, ICaseList cases, ILogSink? log)
    {
        _state = state;
        _saves = saves;
        _cases = cases;
        _log = log;
    }

    /// <summary>True once the state comes from the save (or a new save was made).</summary>
    public bool SaveLoaded { get; private set; }

    /// <summary>The "game_manager" entry; members in the file's order.</summary>
    public IDictionary<string, object?> Save()
    {
        var s = _state;
        // Screens call this after a change of progress: the save service writes it at the end of the frame.
        _saves?.RequestSave();
        s.NumCoins = s.KeyCount;
        var records = new List<object?>(s.levelSaveDatas.Count);
        foreach (var (levelNumber, record) in s.levelSaveDatas)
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
            ["last_level_completed"] = s.LastCompletedLevel,
            ["last_section_completed"] = s.LastCompletedSection,
            ["is_bgm"] = s.IsBGM,
            ["class"] = s.Class,
            ["num_coins"] = s.NumCoins,
            ["level_save_data"] = records,
            ["is_review_done"] = s.IsReviewDone,
            ["is_tutorial_played"] = s.IsTutorialPlayed,
            ["review_count"] = s.ReviewCount,
            ["hint_count"] = s.HintCount,
        };
    }

    /// <summary>Reads the "game_manager" entry; false when there is none (a new save is then made).</summary>
    public bool LoadSave()
    {
        var s = _state;
        _log?.Info("=== LOAD ===");
        // No save service (or log) means no running game to read a file for.
        if (_saves?.LoadSave(s) is not IDictionary<string, object?> entry || _log == null) return false;

        s.HintCount = SaveValues.ReadInt(entry, "hint_count");
        s.ReviewCount = SaveValues.ReadInt(entry, "review_count");
        s.IsTutorialPlayed = SaveValues.ReadBool(entry, "is_tutorial_played");
        s.IsReviewDone = SaveValues.ReadBool(entry, "is_review_done");
        s.LastCompletedLevel = SaveValues.ReadInt(entry, "last_level_completed");
        s.LastCompletedSection = SaveValues.ReadInt(entry, "last_section_completed");
        s.NumCoins = SaveValues.ReadInt(entry, "num_coins");
        s.KeyCount = s.NumCoins;
        s.Class = SaveValues.ReadInt(entry, "class");
        s.IsBGM = SaveValues.ReadBool(entry, "is_bgm");

        var records = LevelSaveRecords.Read(entry.TryGetValue("level_save_data", out var list) ? list : null, _log);
        int read = records.Count;
        // New cases in the content get records of their own; what the player has done stays as it is.
        int added = LevelSaveRecords.AddMissingCases(ref records, _cases.StageIds());
        if (added > 0) _log?.Info($"新しい事件のセーブデータを追加: {added} 件 (読み込み {read} 件)");
        s.levelSaveDatas = records;
        s.levelSaveDataList = records.Values.ToList();
        SaveLoaded = true;
        return true;
    }

    /// <summary>A fresh record per case: the first case open, the others locked.</summary>
    public void CreateLevelSaveData()
    {
        var s = _state;
        s.levelSaveDatas = new Dictionary<int, LevelSaveData>();
        s.levelSaveDataList = new List<LevelSaveData>();
        foreach (int stageId in _cases.StageIds())
        {
            var record = new LevelSaveData
            {
                stageId = stageId,
                status = (int)(stageId == 1 ? StageStatus.Open : StageStatus.Lock),
                clearLevel = 0,
                hints = "0,0,0,0",
            };
            s.levelSaveDatas[stageId - 1] = record;
            s.levelSaveDataList.Add(record);
        }
        _log?.Info("CreateLevelSaveData");
        SaveLoaded = true;
    }
}
