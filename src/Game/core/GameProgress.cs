using Engine.Core;

namespace Game.Core;

/// <summary>
/// Progress over the state's case records: cleared questions and cases, the next case opening, the continue
/// point, and the counts the stage list shows.
/// </summary>
public sealed class GameProgress
{
    /// <summary>Cases beyond this index are never opened by play.</summary>
    public const int MaxOpenedByPlay = 30;

    private readonly GameManager _state;
    private readonly ICaseList _cases;
    private readonly ILogSink? _log;

    public GameProgress(GameManager state, ICaseList cases, ILogSink? log)
    {
        _state = state;
        _cases = cases;
        _log = log;
    }

    /// <summary>The record of case <paramref name="index"/>; a missing one is made (as <see cref="StageStatus.None"/>) and kept.</summary>
    public LevelSaveData GetLevelSaveData(int index)
    {
        if (_state.levelSaveDatas.TryGetValue(index, out var record)) return record;
        record = new LevelSaveData { stageId = 0, status = (int)StageStatus.None, clearLevel = 0, hints = "0,0,0,0" };
        _state.levelSaveDatas[index] = record;
        return record;
    }

    /// <summary>Question <paramref name="section"/> of case <paramref name="stage"/> was cleared; the count never goes down.</summary>
    public void AddClearCount(int stage, int section)
    {
        _log?.Info(GameManager.Decimal(stage));
        _log?.Info(GameManager.Decimal(section));
        var record = GetLevelSaveData(stage);
        if (section + 1 >= record.clearLevel) record.clearLevel = section + 1;
        _state.Save();
    }

    /// <summary>Case <paramref name="levelNumber"/> was completed: mark it, move the continue point, open the next case.</summary>
    public void LevelCompleted(int levelNumber)
    {
        var s = _state;
        int n = _cases.CaseCount;
        if (levelNumber + 1 == n)
        {
            s.LastCompletedLevel = 0;
        }
        else if (levelNumber == s.LastCompletedLevel)
        {
            s.LastCompletedLevel++;
            s.LastCompletedSection = 0;
        }

        var record = GetLevelSaveData(levelNumber);
        if (record.Status != StageStatus.Clear) record.Status = StageStatus.Clear;

        s.SelectStageName = GameManager.Decimal(levelNumber + 1);
        s.SelectStageNumber = levelNumber + 1;

        int next = levelNumber + 1;
        if (next < MaxOpenedByPlay && next < n && s.levelSaveDatas.TryGetValue(next, out var nextRecord) && nextRecord.Status == StageStatus.Lock)
        {
            nextRecord.Status = StageStatus.Open;
            _log?.Info(GameManager.Decimal(next));
        }
    }

    /// <summary>All questions of all cases.</summary>
    public int GetAllStageCount()
    {
        int total = _cases.QuestionCount;
        _log?.Info("Section ==" + total);
        return total;
    }

    /// <summary>Cleared questions over the records 0 to count − 1.</summary>
    public int GetAllClearCount()
    {
        var records = _state.levelSaveDatas;
        int total = 0;
        for (int i = 0; i < records.Count; i++)
            if (records.TryGetValue(i, out var record)) total += record.clearLevel;
        return total;
    }

    /// <summary>The debug control's reward: every case of the content open.</summary>
    public void OpenEveryCase()
    {
        int count = _cases.CaseCount;
        for (int i = 1; i <= count; i++)
        {
            _log?.Info("Stage Num " + i);
            GetLevelSaveData(i - 1).Status = StageStatus.Open;
        }
    }
}
