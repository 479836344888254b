using Engine.Core;

namespace Game.Core;

/// <summary>
/// The case records of a save, read by case. Each record is kept under its "level_number", in case order.
/// What names no case (not an object, no number, a negative number or one past <see cref="MaxLevelNumber"/>)
/// is dropped with a warning; of two records for one case the one with more progress stays; a status that
/// is no <see cref="StageStatus"/> reads as locked and a negative clear count as none. The rest stays as saved.
/// </summary>
public static class LevelSaveRecords
{
    /// <summary>Far beyond any content; a number past it is damage, not a case.</summary>
    public const int MaxLevelNumber = 9999;

    public static Dictionary<int, LevelSaveData> Read(object? levelSaveData, ILogSink log)
    {
        var byCase = new SortedDictionary<int, LevelSaveData>();
        if (levelSaveData is not IList<object?> items)
        {
            if (levelSaveData != null) log.Warning("save: level_save_data is not a list; no case records read");
            return new Dictionary<int, LevelSaveData>();
        }
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not IDictionary<string, object?> r)
            {
                log.Warning($"save: case record {i} is not an object; dropped");
                continue;
            }
            if (!SaveValues.TryReadInt(r, "level_number", out var number) || number is < 0 or > MaxLevelNumber)
            {
                log.Warning($"save: case record {i} has no usable level_number; dropped");
                continue;
            }
            var record = new LevelSaveData
            {
                stageId = SaveValues.ReadInt(r, "stage_id"),
                status = SaveValues.ReadInt(r, "status"),
                clearLevel = SaveValues.ReadInt(r, "clearLevel"),
            };
            if (r.TryGetValue("hint", out var h) && h is string hints) record.hints = hints;
            if (record.status is < (int)StageStatus.Open or > (int)StageStatus.None)
            {
                log.Warning($"save: case {number} has status {record.status}; read as locked");
                record.Status = StageStatus.Lock;
            }
            if (record.clearLevel < 0)
            {
                log.Warning($"save: case {number} has clearLevel {record.clearLevel}; read as 0");
                record.clearLevel = 0;
            }
            if (byCase.TryGetValue(number, out var earlier))
            {
                log.Warning($"save: case {number} is saved twice; the record with more progress is kept");
                if (Progress(record).CompareTo(Progress(earlier)) <= 0) continue;
            }
            byCase[number] = record;
        }
        return new Dictionary<int, LevelSaveData>(byCase);
    }

    /// <summary>
    /// Gives every case of <paramref name="caseIds"/> (the content's stage ids, in case order) that has no record a new one: open when it is the first
    /// case or the case before it is cleared (within what play opens), else locked. The records keep case order.
    /// </summary>
    /// <returns>how many records were added</returns>
    public static int AddMissingCases(ref Dictionary<int, LevelSaveData> records, IReadOnlyList<int> caseIds)
    {
        int added = 0;
        for (int i = 0; i < caseIds.Count; i++)
        {
            if (records.ContainsKey(i)) continue;
            bool open = i == 0 || (i < GameManager.MaxOpenedByPlay && records[i - 1].Status == StageStatus.Clear);
            records[i] = new LevelSaveData
            {
                stageId = caseIds[i],
                status = (int)(open ? StageStatus.Open : StageStatus.Lock),
                clearLevel = 0,
                hints = "0,0,0,0",
            };
            added++;
        }
        if (added > 0 && !InCaseOrder(records)) records = records.OrderBy(kv => kv.Key).ToDictionary(kv => kv.Key, kv => kv.Value);
        return added;
    }

    private static bool InCaseOrder(Dictionary<int, LevelSaveData> records)
    {
        int last = int.MinValue;
        foreach (var key in records.Keys)
        {
            if (key < last) return false;
            last = key;
        }
        return true;
    }

    private static (int, int, int) Progress(LevelSaveData r)
    {
        int rank = r.Status switch { StageStatus.Clear => 3, StageStatus.Open => 2, StageStatus.Lock => 1, _ => 0 };
        return (rank, r.clearLevel, r.hints.Count(c => c == '1'));
    }
}
