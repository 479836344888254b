/*
 * Holds the tuning numbers and texts that the ad flow reads through RemoteDataManager.GetStatus.
 * GameManager compares its own counters with the thresholds here, and values are stored unchecked.
 */
namespace Game.Content;

/// <summary>Tuning of the ad flow and the review prompts; the document carries two copies.</summary>
public sealed class Status
{
    public int IsReview { get; set; }
    public int ReviewMode { get; set; }
    public string Version { get; set => field = value ?? ""; } = "";
    public string ShareLink { get; set => field = value ?? ""; } = "";
    public string ShareMsg { get; set => field = value ?? ""; } = "";
    public int HintReview { get; set; }
    /// <summary>
    /// The counter is raised before the comparison: with 3, the third counted result screen is due
    /// and counting restarts at 0. A value of 1 or less makes every count due.
    /// </summary>
    public long TrapCount { get; set; }
    public float TrapTime { get; set; }
    /// <summary>
    /// Compared the same way, but the counter restarts only when the caller asks for it.
    /// </summary>
    public long InterstitialCount { get; set; }
    public long ReviewCount { get; set; }
    public long CpeStageId { get; set; }
    public long CpeSectionId { get; set; }
    public long QaTrapCount { get; set; }
    public long QuestionNum { get; set; }
    /// <summary>
    /// Only exactly 1 lets a due trap be scheduled.
    /// </summary>
    public long TrapOn { get; set; }
    public long RectangleOn { get; set; }
    public long AdmobRatio1 { get; set; }
    public long AdmobRatio2 { get; set; }
    public long AdmobRatio3 { get; set; }
    public long AdmobRatio4 { get; set; }
    public long AdmobRatio5 { get; set; }
    public long AdgRatio { get; set; }
    public long FiveRatio { get; set; }
    public long TrapAdmobRatio1 { get; set; }
    public long TrapAdmobRatio2 { get; set; }
    public long TrapAdmobRatio3 { get; set; }
    public long TrapAdmobRatio4 { get; set; }
    public long TrapAdmobRatio5 { get; set; }
    public long TrapFiveRatio { get; set; }
    public long TrapAdgRatio { get; set; }
}
