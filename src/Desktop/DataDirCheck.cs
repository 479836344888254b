using Engine.Platform;

namespace Desktop;

/// <summary>
/// The check of --data-dir that the command line runs: a folder that cannot be used is an error, never a
/// reason to fall back to the player's own save.
/// </summary>
public static class DataDirCheck
{
    /// <summary>Null when <paramref name="dir"/> can be used (it is made if missing); else the message for the player.</summary>
    public static string? Validate(string dir) => DataFolder.Check(dir) is { } problem ? "--data-dir: " + problem : null;
}
