using Engine.Platform;

namespace Game.Screens;

/// <summary>
/// The best score of each case (lit magnifiers, 1 to 5), kept in the preferences beside the save file so the
/// ending can list them; 0 for a case never scored.
/// </summary>
public static class CaseScores
{
    public const string Prefix = "CASE_SCORE_";
    public const int Max = 5;

    public static string KeyOf(int caseIndex) => Prefix + (caseIndex + 1).ToString(CultureInfo.InvariantCulture);

    public static int Of(Preferences prefs, int caseIndex) => Math.Clamp(prefs.GetInt(KeyOf(caseIndex)), 0, Max);

    /// <summary>Keeps <paramref name="score"/> for the case when it beats the one kept.</summary>
    public static void Record(Preferences prefs, int caseIndex, int score)
    {
        if (caseIndex < 0) return;
        score = Math.Clamp(score, 0, Max);
        if (score <= Of(prefs, caseIndex)) return;
        prefs.SetInt(KeyOf(caseIndex), score);
        prefs.Save();
    }
}
