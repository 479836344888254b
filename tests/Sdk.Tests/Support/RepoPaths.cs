using System.Runtime.CompilerServices;

namespace Sdk.Tests.Support;

/// <summary>The repository's folders, found from the test binaries or, when they are built elsewhere, from this source file.</summary>
public static class RepoPaths
{
    public static string Root { get; } = Find(AppContext.BaseDirectory) ?? Find(SourceDirectory()) ?? throw new InvalidOperationException("no Game.slnx above " + AppContext.BaseDirectory);

    public static string Assets => Path.Combine(Root, "assets");

    private static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        return null;
    }

    private static string SourceDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
