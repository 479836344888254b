using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's start-up profile: the methods a run compiled are recorded in the data folder when it ends,
/// and the next start compiles them again on a spare core ahead of the main thread, which then finds most of
/// its code ready. A missing, stale (another build) or damaged profile only means no head start: the runtime
/// checks it and passes over what does not match.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The content server's, when it runs as the game's child.</summary>
    public const string ServerFileName = "server.jitprofile";

    /// <param name="dataDir">the game's own data folder, already held by its lock</param>
    /// <param name="fileName">the profile's file: one per kind of process started from this program</param>
    public static void Start(string dataDir, string fileName = FileName)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(fileName);
    }
}
