using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Layout;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Tests.Layout;

/// <summary>
/// Every layout the game ships, whoever added it, loads with the game's components. Each folder under
/// assets/layouts is one batch (one scene: the demo's files, the game's scene/), so new files and folders are picked up.
/// </summary>
public class ShippedLayoutsTests
{
    public static TheoryData<string> Folders()
    {
        var root = Path.Combine(RepoRoot(), "assets", "layouts");
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
            if (Directory.GetFiles(dir, "*.json").Length > 0) data.Add(Path.GetRelativePath(root, dir));
        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_file_of_a_layout_folder_loads_and_its_assets_exist(string folder)
    {
        var assets = Path.Combine(RepoRoot(), "assets");
        var dir = Path.GetFullPath(Path.Combine(assets, "layouts", folder));
        var missing = new List<string>();
        string Need(string path, string ext)
        {
            if (!File.Exists(Path.Combine(assets, path + ext))) missing.Add(path + ext);
            return path;
        }
        var blank = Texture.Empty("placeholder");
        var loader = new LayoutLoader(new LayoutOptions
        {
            Sprites = p => new Sprite(blank, Need(p, ".png")),
            Textures = p => { Need(p, ".png"); return blank; },
            Clips = p => { Need(p, ".wav"); return new AudioClip(p, 22050, 1, new short[1]); },
            Texts = p => File.Exists(Path.Combine(assets, p + ".txt")) ? "" : Need(p, ".json"),
        });
        loader.RegisterAssembly(typeof(Game.UI.LayerManager).Assembly);

        var files = Directory.GetFiles(dir, "*.json");
        // Held inactive: this checks the files, not the start-up that their components run.
        var result = loader.LoadDirectory(new SceneTree(), dir, activate: false);

        Assert.True(result.Ok, string.Join("\n", result.Errors.Select(e => e.Message)));
        Assert.Equal(files.Length, result.Roots.Count);
        Assert.True(missing.Count == 0, "missing assets: " + string.Join(", ", missing));
    }

    private static string RepoRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source)! })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Game.slnx above " + AppContext.BaseDirectory);
    }
}
