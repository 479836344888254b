using System.Reflection;

namespace ContentCheck.Tests;

/// <summary>The shipped files the checker is tried on, found through the repository the tests were built from.</summary>
internal static class Repo
{
    public static (string Assets, string ContentDocument) Layout { get; } = Find();

    private static (string, string) Find()
    {
        var root = typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value
            ?? throw new InvalidOperationException("the test build does not say which repository it came from");
        return (Path.Combine(root, "assets"), Path.Combine(root, "content", "content.json"));
    }
}
