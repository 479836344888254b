using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's start-up profile: the methods a run compiled are recorded in the data folder when it ends,
/// and the next start compiles them again on a spare core ahead of the main thread, which then finds most of
/// its code ready. A missing, stale (another build) or damaged profile only means no head start: the runtime
/// checks it and passes over what does not match.
/// A release ships profiles of its own beside the executable, recorded by that very build when it was
/// packaged: the first start after an install or an update uses them in place of none, or of the last
/// version's.
/// A run is recorded over the profile it started with only once it reaches its title: until then a copy of
/// that profile is kept beside it, and the next start puts it back. A run closed or killed at its first
/// moments would otherwise leave a profile of those moments, and every later start without its head start.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The content server's, when it runs as the game's child.</summary>
    public const string ServerFileName = "server.jitprofile";

    /// <summary>Beside a profile in the data folder: the build that recorded it.</summary>
    public const string BuildSuffix = ".build";

    /// <summary>Beside a profile in the data folder: the one this run started with, until the run reaches its title.</summary>
    public const string KeptSuffix = ".kept";

    /// <param name="dataDir">the game's own data folder, already held by its lock</param>
    /// <param name="fileName">the profile's file: one per kind of process started from this program</param>
    public static void Start(string dataDir, string fileName = FileName)
    {
        Prepare(dataDir, fileName, AppContext.BaseDirectory, BuildId);
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(fileName);
    }

    /// <summary>
    /// The game has reached its title: what this run (and its server child) record at their end may replace
    /// the profiles they started with.
    /// </summary>
    public static void TitleReached(string dataDir)
    {
        foreach (var name in new[] { FileName, ServerFileName })
        {
            try
            {
                File.Delete(Path.Combine(dataDir, name + KeptSuffix));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next start then plays the older profile: only its fit is lost.
            }
        }
    }

    /// <summary>
    /// The profile this start plays: the one the last run started with, when that run ended before its title;
    /// the shipped one (<see cref="TakeShipped"/>); a copy of it kept until this run reaches its title.
    /// </summary>
    internal static void Prepare(string dataDir, string fileName, string shippedDir, string build)
    {
        string profile = Path.Combine(dataDir, fileName), kept = profile + KeptSuffix;
        try
        {
            if (File.Exists(kept)) File.Move(kept, profile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last run's own profile is played then: only the head start's fit is lost.
        }
        TakeShipped(dataDir, fileName, shippedDir, build);
        try
        {
            if (File.Exists(profile)) CopyWhole(profile, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy this run's profile is kept however it ends, as before.
        }
    }

    /// <summary>This build's identity: its entry assembly's, new at every build.</summary>
    private static string BuildId => typeof(JitProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// Copies the shipped profile from <paramref name="shippedDir"/> into the data folder when the folder has
    /// none, or one recorded by another build; notes <paramref name="build"/> as the recorder of what this run
    /// writes. False when the data folder's profile stays as it was.
    /// </summary>
    internal static bool TakeShipped(string dataDir, string fileName, string shippedDir, string build)
    {
        string profile = Path.Combine(dataDir, fileName), stamp = profile + BuildSuffix, shipped = Path.Combine(shippedDir, fileName);
        try
        {
            bool current = File.Exists(profile) && File.Exists(stamp) && File.ReadAllText(stamp).Trim() == build;
            bool take = !current && File.Exists(shipped) && !SameFile(shipped, profile);
            if (take) CopyWhole(shipped, profile);
            if (!current) File.WriteAllText(stamp, build);
            return take;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start is lost; the game's own use of the folder reports what is wrong with it.
            return false;
        }
    }

    // Copied beside and moved over, so a start that is killed meanwhile leaves a whole file or none.
    private static void CopyWhole(string from, string to)
    {
        string temp = to + ".tmp";
        try
        {
            File.Copy(from, temp, overwrite: true);
            File.Move(temp, to, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    // A game run with its own program folder as its data folder must not copy a file onto itself.
    private static bool SameFile(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
