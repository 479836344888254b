namespace Game.Core;

/// <summary>The save record of one case.</summary>
public sealed class LevelSaveData
{
    public int stageId;

    /// <summary>A <see cref="StageStatus"/> value.</summary>
    public int status = (int)StageStatus.None;

    /// <summary>Questions cleared: the highest cleared question index + 1.</summary>
    public int clearLevel;

    /// <summary>One flag per question, "1" once its hint was opened.</summary>
    public string hints = "0,0,0,0";

    public StageStatus Status
    {
        get => (StageStatus)status;
        set => status = (int)value;
    }
}
