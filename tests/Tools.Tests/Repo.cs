/*
 * Finds the repository layout once, in a static initializer, and shares it with the tests.
 */
using System.Reflection;
using AssetBuilder;

namespace Tools.Tests;

internal static class Repo
{
    public static RepoLayout Layout { get; } = Find();

    private static RepoLayout Find()
    {
        var root = typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        // The RepoRoot recorded in the assembly goes first; the folder of the binaries is the
        // fallback.
        return (root != null ? RepoLayout.Find(root) : null)
            ?? RepoLayout.Find(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("cannot find the repository the tests were built from");
    }
}
