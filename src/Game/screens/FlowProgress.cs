using Game.Core;

namespace Game.Screens;

/// <summary>Progress moves the result screens share.</summary>
internal static class FlowProgress
{
    /// <summary>After the last case the furthest point and the selection go back to the first case.</summary>
    public static void ResetToFirstCase(GameManager gm)
    {
        gm.LastCompletedLevel = 0;
        gm.LastCompletedSection = 0;
        gm.SelectStageNumber = 0;
        gm.SelectStageName = "0";
    }
}
