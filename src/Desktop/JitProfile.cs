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
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The content server's, when it runs as the game's child.</summary>
    public const string ServerFileName = "server.jitprofile";

    /// <summary>Beside a profile in the data folder: the build that recorded it.</summary>
    public const string BuildSuffix = ".build";

    /// <param name="dataDir">the game's own data folder, already held by its lock</param>
    /// <param name="fileName">the profile's file: one per kind of process started from this program</param>
    public static void Start(string dataDir, string fileName = FileName)
    {
        TakeShipped(dataDir, fileName, AppContext.BaseDirectory, BuildId);
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(fileName);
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
            if (take)
            {
                // Copied beside and moved over, so a start that is killed meanwhile leaves a whole profile or none.
                string temp = profile + ".tmp";
                try
                {
                    File.Copy(shipped, temp, overwrite: true);
                    File.Move(temp, profile, overwrite: true);
                }
                finally
                {
                    File.Delete(temp);
                }
            }
            if (!current) File.WriteAllText(stamp, build);
            return take;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start is lost; the game's own use of the folder reports what is wrong with it.
            return false;
        }
    }

    // A game run with its own program folder as its data folder must not copy a file onto itself.
    private static bool SameFile(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
