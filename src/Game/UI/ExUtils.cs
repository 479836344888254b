using Engine.Core;

namespace Game.UI;

/// <summary>Log helpers. The coloured debug lines are for development builds and write nothing in the released game.</summary>
public static class ExUtils
{
    /// <summary>Development builds switch the debug lines on.</summary>
    public static bool DebugLinesOn { get; set; }

    public static void DebugLog(string text) => Debug(text);
    public static void DebugRed(string text) => Debug(text);
    public static void DebugCyan(string text) => Debug(text);
    public static void DebugYellow(string text) => Debug(text);
    public static void DebugBlue(string text) => Debug(text);

    public static void DeviceLog(string text) => GameRuntime.Current?.Log.Info(text);

    private static void Debug(string text)
    {
        if (DebugLinesOn) GameRuntime.Current?.Log.Info(text);
    }
}
