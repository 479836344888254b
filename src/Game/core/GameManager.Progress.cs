using Game.Content;
namespace Game.Core;

// Progress: cleared questions and cases, the next case opening, the continue point.
public sealed partial class GameManager
{
    /// <summary>Cases beyond this index are never opened by play.</summary>
    public const int MaxOpenedByPlay = 30;

    /// <summary>The record of case <paramref name="index"/>; a missing one is made (as <see cref="StageStatus.None"/>) and kept.</summary>
    public LevelSaveData GetLevelSaveData(int index)
    {
        if (levelSaveDatas.TryGetValue(index, out var record)) return record;
        record = new LevelSaveData { stageId = 0, status = (int)StageStatus.None, clearLevel = 0, hints = "0,0,0,0" };
        levelSaveDatas[index] = record;
        return record;
    }

    /// <summary>Question <paramref name="section"/> of case <paramref name="stage"/> was cleared; the count never goes down.</summary>
    public void AddClearCount(int stage, int section)
    {
        Rt.Log.Info(Decimal(stage));
        Rt.Log.Info(Decimal(section));
        var record = GetLevelSaveData(stage);
        if (section + 1 >= record.clearLevel) record.clearLevel = section + 1;
        Save();
    }

    /// <summary>Case <paramref name="levelNumber"/> was completed: mark it, move the continue point, open the next case.</summary>
    public void LevelCompleted(int levelNumber)
    {
        int n = RemoteDataManager.GetData()?.Length ?? 0;
        if (levelNumber + 1 == n)
        {
            LastCompletedLevel = 0;
        }
        else if (levelNumber == LastCompletedLevel)
        {
            LastCompletedLevel++;
            LastCompletedSection = 0;
        }

        var record = GetLevelSaveData(levelNumber);
        if (record.Status != StageStatus.Clear) record.Status = StageStatus.Clear;

        SelectStageName = Decimal(levelNumber + 1);
        SelectStageNumber = levelNumber + 1;

        int next = levelNumber + 1;
        if (next < MaxOpenedByPlay && next < n && levelSaveDatas.TryGetValue(next, out var nextRecord) && nextRecord.Status == StageStatus.Lock)
        {
            nextRecord.Status = StageStatus.Open;
            Rt.Log.Info(Decimal(next));
        }
    }

    /// <summary>All questions of all cases.</summary>
    public int GetAllStageCount()
    {
        int total = 0;
        foreach (var stage in RemoteDataManager.GetData() ?? Array.Empty<Content.EtokiData>())
            total += stage.Section?.Length ?? 0;
        Rt.Log.Info("Section ==" + total);
        return total;
    }

    /// <summary>Cleared questions over the records 0 to count − 1.</summary>
    public int GetAllClearCount()
    {
        int total = 0;
        for (int i = 0; i < levelSaveDatas.Count; i++)
            if (levelSaveDatas.TryGetValue(i, out var record)) total += record.clearLevel;
        return total;
    }
}
