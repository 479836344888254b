namespace ContentCheck;

/// <summary>Finds the packaged assets a document refers to: the nearest "assets" folder at or above a start folder.</summary>
public static class AssetsFolder
{
    public static string? Near(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "illust")))
                return candidate;
        }
        return null;
    }
}
