/*
 * Resolves the repository root once, when the type is initialised, and builds the asset and
 * content paths from it.
 */
namespace Game.Tests.Support;

/// <summary>Paths in the repository, found by walking up to the folder that holds Game.slnx.</summary>
public static class Repo
{
    public static readonly string Root = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");
    public static string ShippedContent => Path.Combine(Root, "content", "content.json");

    private static string FindRoot()
    {
        var baked = typeof(Repo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        // The root stored in the assembly metadata counts only while Game.slnx is still there;
        // otherwise the search climbs from the folder of the binaries.
        if (baked != null && File.Exists(Path.Combine(baked, "Game.slnx"))) return Path.GetFullPath(baked);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        // Thrown from a static initialiser, so callers see it wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
