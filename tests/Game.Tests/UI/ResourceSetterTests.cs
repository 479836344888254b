/*
 * Checks the table that pairs picture names with the UI elements showing them. The first two tests
 * work on a bare ResourceSetter: its default files must exist among the assets, and a reset must
 * undo edits. The last takes the setter from the started scene and compares, through reflection,
 * the sprite on the assigned images with the table's entry.
 */
using Engine.UI;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class ResourceSetterTests
{
    [Fact]
    public void Every_default_picture_of_the_table_is_packaged()
    {
        var setter = new ResourceSetter();
        setter.ResetDefaultPath();
        var pairs = setter.Pairs().ToList();
        // A fixed count keeps the check below from passing on a shortened table. Change it when a
        // pair is added or removed.
        Assert.Equal(15, pairs.Count);

        // Asset names carry no extension, so ".png" is added to find the file on disk.
        var missing = pairs.SelectMany(p => p.Resource.Pictures().Select(pic => p.Resource.Asset(pic.File)))
            .Where(asset => !File.Exists(Path.Combine(Repo.Assets, asset + ".png")))
            .ToList();
        Assert.True(missing.Count == 0, "not packaged: " + string.Join(", ", missing));
        Assert.Equal("Image/layer/setting/btn_close", setter.Question.Asset(setter.Question.BtnClose));
    }

    [Fact]
    public void Reset_brings_back_the_defaults_after_an_edit()
    {
        var setter = new ResourceSetter();
        setter.Hint.BtnClose = "other.png";
        // Path is a pattern with a slot for the file name, so both it and the name must be
        // restored for the asset to match.
        setter.Hint.Path = "elsewhere/{0}";
        setter.ResetDefaultPath();
        Assert.Equal("Image/layer/setting/btn_close", setter.Hint.Asset(setter.Hint.BtnClose));
    }

    // A UI element named otherwise than its picture in the table.
    private static readonly Dictionary<string, string> PictureOf = new()
    {
        ["BtnStart"] = "StartButton",
        ["BtnClose_clear"] = "BtnClose",
        ["BtnClose_miss"] = "BtnClose",
        ["BtnClose_qanda"] = "BtnClose",
        ["BtnMusic"] = "BtnMusic_On",
        ["BtnNo"] = "BtnAnswer",
        ["BtnYes"] = "BtnAnswer",
    };

    [Fact]
    public void The_scene_elements_of_the_table_show_its_pictures_and_every_close_button_is_among_them()
    {
        using var g = new GameHarness();
        g.StartToTitle();
        var setter = g.Rt.Tree.FindByName("ResourceSetter")!.GetComponent<ResourceSetter>()!;
        var checkedPaths = new List<string>();
        foreach (var (resource, ui) in setter.Pairs())
        {
            // Finds the public Image fields by type, so a new one is checked without touching this
            // test.
            foreach (var field in ui.GetType().GetFields().Where(f => f.FieldType == typeof(Image)))
            {
                // A field with nothing assigned is skipped, which is why the close buttons are
                // listed by path further down.
                if (field.GetValue(ui) is not Image image) continue;
                var pictureField = PictureOf.GetValueOrDefault(field.Name, field.Name);
                // The picture field is looked up by name, and a missing one fails here. An image
                // named otherwise than its picture needs an entry in PictureOf.
                var file = (string)resource.GetType().GetField(pictureField)!.GetValue(resource)!;
                Assert.Equal(resource.Asset(file), image.Sprite?.Name);
                checkedPaths.Add(PathOf(image.Node));
            }
        }

        string[] closeButtons =
        {
            "QuestionDialog/btn_close", "HintDialog/btn_close", "ConfigDialog/btn_close",
            "ClearLayer/Trap/btn_close", "MissLayer/Trap/btn_close", "QandADialog/Trap/btn_close",
            "ClearLayer/btn_next", "MissLayer/btn_next",
        };
        // The collected paths start at the tree's root, so they are matched by their ends.
        Assert.All(closeButtons, path => Assert.Contains(checkedPaths, p => p.EndsWith(path, StringComparison.Ordinal)));
        // The trap dialog of its own has the same close picture as the overlays.
        Assert.Equal(setter.Trap.Asset(setter.Trap.BtnClose), g.Node("TrapDialog/btn_close").GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>
    /// Builds the path from the root down by recursion: a node "c" under "b" under root "a" gives
    /// "a/b/c".
    /// </summary>
    private static string PathOf(Engine.Scene.Node node) => node.Parent == null ? node.Name : PathOf(node.Parent) + "/" + node.Name;
}
