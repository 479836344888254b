namespace AssetBuilder;

/// <summary>Where the builder reads its sources and writes its outputs, all under one repository root.</summary>
public sealed class RepoLayout
{
    public RepoLayout(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }
    public string Art => Path.Combine(Root, "art");
    public string Cases => Path.Combine(Art, "cases");
    public string Pictures => Path.Combine(Art, "pictures");
    public string Interface => Path.Combine(Art, "ui");
    /// <summary>The folder of definitions every picture shares: the outline style, the vignette, the figures.</summary>
    public string SharedDefs => Path.Combine(Art, "common");
    public string Tuning => Path.Combine(Art, "content", "tuning.json");
    public string Assets => Path.Combine(Root, "assets");
    public string Font => Path.Combine(Assets, "fonts", "VL-Gothic-Regular.ttf");
    public string ContentDocument => Path.Combine(Root, "content", "content.json");

    /// <summary>The asset folders this tool writes in full; anything there that a build no longer makes is stale.</summary>
    public IReadOnlyList<string> GeneratedFolders =>
    [
        Path.Combine(Assets, "illust"),
        Path.Combine(Assets, "Image"),
        Path.Combine(Assets, "image"),
        Path.Combine(Assets, "ads"),
        Path.Combine(Assets, "sound"),
    ];

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file.</summary>
    public static RepoLayout? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return new RepoLayout(dir.FullName);
        }
        return null;
    }
}
