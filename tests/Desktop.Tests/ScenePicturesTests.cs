/*
 * Checks which strings ScenePictures.Names gathers from layout files as possible picture names.
 * Most tests write small JSON layouts into a temporary folder, name some of them in the call and
 * compare the names that come back; one reads the game's own layouts with GameHost's lists.
 * Together they pin down what is left out: files not named, broken files, inactive branches below
 * the root and fields set aside for later.
 */
namespace Desktop.Tests;

public sealed class ScenePicturesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no test sees another's layouts.
    /// Dispose deletes the folder with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("scene-pictures-").FullName;

    [Fact]
    public void Every_string_of_the_named_layouts_is_a_candidate_and_a_broken_file_only_loses_its_own()
    {
        // The comment line and the comma after the sprite are deliberate: layouts with either must
        // still be read.
        File.WriteAllText(Path.Combine(_dir, "10_a.json"), """
            // a layer
            { "root": { "name": "A", "components": { "Image": { "Sprite": "Image/a/bg", } },
              "children": [ { "name": "b", "components": { "List": { "_items": ["Image/a/one", { "Sprite": "Image/a/two" }] } } } ] } }
            """);
        // Cut off before its closing braces. Its sprite is readable text by then, yet must not
        // come back.
        File.WriteAllText(Path.Combine(_dir, "20_broken.json"), """{ "root": { "Sprite": "Image/b/bg" """);
        File.WriteAllText(Path.Combine(_dir, "30_later.json"), """{ "root": { "name": "L", "components": { "Image": { "Sprite": "Image/l/bg" } } } }""");
        var log = new MemoryLog();

        var names = ScenePictures.Names(_dir, ["10_a.json", "20_broken.json"], log);

        // Node names "A" and "b" come back too: string values are taken without judging whether
        // they name a picture. Property names such as "Sprite" are not.
        Assert.Equal(new HashSet<string> { "Image/a/bg", "Image/a/one", "Image/a/two", "A", "b" }, names.ToHashSet());
        Assert.DoesNotContain("Image/b/bg", names);
        Assert.DoesNotContain("Image/l/bg", names);
        Assert.Contains(log.Infos, l => l.Contains("20_broken.json"));
        // A folder that does not exist gives no names and does not throw.
        Assert.Empty(ScenePictures.Names(Path.Combine(_dir, "missing"), ["10_a.json"], log));
    }

    [Fact]
    public void What_a_file_leaves_inactive_below_its_root_is_not_read()
    {
        // The root is inactive but still read. "retry" is inactive below it, so its whole branch
        // goes, even "inner", which carries no flag of its own.
        File.WriteAllText(Path.Combine(_dir, "10_screen.json"), """
            { "root": { "name": "Screen", "active": false, "components": { "Image": { "Sprite": "Image/s/bg" } },
              "children": [
                { "name": "retry", "active": false, "components": { "Image": { "Sprite": "Image/s/btn_retry" } },
                  "children": [ { "name": "inner", "components": { "Image": { "Sprite": "Image/s/inner" } } } ] },
                { "name": "start", "active": true, "components": { "Image": { "Sprite": "Image/s/btn_start" } } } ] } }
            """);

        var names = ScenePictures.Names(_dir, ["10_screen.json"], new MemoryLog());

        Assert.Contains("Image/s/bg", names);
        Assert.Contains("Image/s/btn_start", names);
        Assert.DoesNotContain("Image/s/btn_retry", names);
        Assert.DoesNotContain("Image/s/inner", names);
    }

    // The music-off button shows only once the player turns the music off: decoded ahead, it was held all run.
    [Fact]
    public void The_first_screen_decodes_its_music_button_as_it_shows_with_the_music_on_only()
    {
        var layouts = Path.Combine(AppContext.BaseDirectory, "assets", Game.Core.GameScene.LayoutFolder);

        var names = ScenePictures.Names(layouts, GameHost.FirstScreenLayouts, new MemoryLog(), GameHost.LaterPictureFields);

        Assert.Contains("Image/layer/top/btn_music_on", names);
        // With these two names present, the missing music-off picture cannot be put down to an
        // empty result.
        Assert.Contains("Image/layer/top/bg", names);
        Assert.DoesNotContain("Image/layer/top/btn_music_off", names);
    }

    [Fact]
    public void A_later_field_is_not_read_at_the_root_or_below()
    {
        // The later field stands after its neighbour at the root and before it in the child, so
        // skipping it must not swallow the field that follows.
        File.WriteAllText(Path.Combine(_dir, "10_layer.json"), """
            { "root": { "name": "Layer", "components": { "Layer": { "_on": "Image/l/on", "_off": "Image/l/off" } },
              "children": [ { "name": "b", "components": { "Toggle": { "_off": "Image/l/b_off", "_on": "Image/l/b_on" } } } ] } }
            """);

        var names = ScenePictures.Names(_dir, ["10_layer.json"], new MemoryLog(), ["_off"]);

        Assert.Equal(new HashSet<string> { "Layer", "Image/l/on", "b", "Image/l/b_on" }, names.ToHashSet());
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
