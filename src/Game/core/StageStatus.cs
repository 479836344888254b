namespace Game.Core;

/// <summary>State of a case's save record. <see cref="None"/> marks a record made on demand; the stage list shows it locked.</summary>
public enum StageStatus
{
    Open = 0,
    Lock = 1,
    Clear = 2,
    None = 3,
}
