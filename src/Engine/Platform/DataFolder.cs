using Engine.Core;

namespace Engine.Platform;

/// <summary>Where the save file, the preferences and the log live: --data-dir, else the OS's per-user data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "murder-puzzle";

    /// <summary>
    /// The folder to use, created if needed. A folder given on the command line that cannot be made is
    /// logged and the per-user folder used instead, so a typo never stops the game.
    /// </summary>
    public static string Resolve(string? commandLineDir, ILogSink? log = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            var chosen = TryCreate(commandLineDir, log);
            if (chosen != null) return chosen;
        }
        var perUser = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (!string.IsNullOrEmpty(perUser))
        {
            var chosen = TryCreate(Path.Combine(perUser, AppFolderName), log);
            if (chosen != null) return chosen;
        }
        // No home folder (a bare service account): the temp folder still lets the game run and save.
        var fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
        log?.Warning("no per-user data folder; using " + fallback);
        return TryCreate(fallback, log) ?? Path.GetTempPath();
    }

    private static string? TryCreate(string folder, ILogSink? log)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"cannot use data folder {folder}: {e.Message}");
            return null;
        }
    }
}
