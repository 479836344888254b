using Engine.Core;

namespace Engine.Platform;

/// <summary>Where the save file, the preferences and the log live: --data-dir, else the OS's per-user data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "murder-puzzle";

    /// <summary>Where the per-user folder is on each system, one line each, for the help text.</summary>
    public const string DefaultPlaces =
        "  Linux    ~/.local/share/" + AppFolderName + " ($XDG_DATA_HOME/" + AppFolderName + " when that is set)\n" +
        "  Windows  %LOCALAPPDATA%\\" + AppFolderName + "\n" +
        "  macOS    ~/Library/Application Support/" + AppFolderName;

    /// <summary>
    /// The folder to use, created if needed. A folder named on the command line is used or refused, never
    /// swapped for another: falling back would read and then overwrite the player's own save.
    /// </summary>
    /// <exception cref="DataFolderException">the named folder cannot be used</exception>
    public static string Resolve(string? commandLineDir, ILogSink? log = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            if (Check(commandLineDir) is { } problem) throw new DataFolderException(problem);
            return Path.GetFullPath(commandLineDir);
        }
        var perUser = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (!string.IsNullOrEmpty(perUser))
        {
            var chosen = Path.Combine(perUser, AppFolderName);
            if (Check(chosen) is not { } problem) return Path.GetFullPath(chosen);
            log?.Error(problem);
        }
        // No home folder (a bare service account): the temp folder still lets the game run and save.
        var fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
        log?.Warning("no per-user data folder; using " + fallback);
        return Check(fallback) == null ? Path.GetFullPath(fallback) : Path.GetTempPath();
    }

    /// <summary>
    /// Null when <paramref name="folder"/> can hold the game's files: it is made if missing and must take a
    /// new file. Otherwise what is wrong, in words for the player; a refused folder is left as it was.
    /// </summary>
    public static string? Check(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"data folder {folder} is not a usable path: {e.Message}";
        }
        if (File.Exists(full)) return $"data folder {folder} is a file, not a folder";

        bool existed = Directory.Exists(full);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot make the data folder {folder}: {e.Message}";
        }

        var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!existed) TryRemoveEmpty(full);
            return $"cannot write to the data folder {folder}: {e.Message}";
        }
    }

    private static void TryRemoveEmpty(string folder)
    {
        try
        {
            Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only an empty folder this check made itself; leaving it is harmless.
        }
    }
}
