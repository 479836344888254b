namespace Game.Ads;

/// <summary>Which count a host's counting point goes into, each with its own tuning of how many make a trap due.</summary>
public enum TrapCounter
{
    /// <summary><c>GameManager.TrapCount</c> against the tuning's <c>TrapCount</c>: clear and miss screens together.</summary>
    ResultScreens,

    /// <summary><c>GameManager.QATrapCount</c> against <c>QaTrapCount</c>: questionnaire answers over the run; the sixth question's answer never schedules one.</summary>
    Questionnaire,
}
