/*
 * Loads the shipped canvas and demo layouts into a test runtime and follows them through lookup,
 * pointer and drawing. The nodes must exist at their paths, a pointer at the button's centre must
 * hit the button, and the title must come out as a text item in the draw list.
 */
using Engine.Layout;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Layout;

public class DemoLayoutTests
{
    [Fact]
    public void The_demo_loads_with_the_nodes_the_host_wires_and_its_button_takes_the_pointer()
    {
        using var t = new TestRuntime(Path.Combine(RepoPaths.Root, "assets"));
        t.Runtime.ScreenSize = Canvas.DefaultReferenceSize;
        // Select is lazy, so the files are read while LoadAll enumerates them.
        var files = new[] { "canvas.json", "demo.json" }.Select(n => (n, File.ReadAllText(Path.Combine(RepoPaths.Layouts, n))));
        var result = new LayoutLoader(LayoutOptions.FromAssets(t.Runtime.Assets)).LoadAll(t.Runtime.Tree, files);
        Assert.True(result.Ok, string.Join("\n", result.Errors.Select(e => e.Message)));

        var tree = t.Runtime.Tree;
        foreach (var path in new[] { "Canvas/Demo/bg", "Canvas/Demo/title", "Canvas/Demo/btn_open", "Canvas/Demo/Dimmer", "Canvas/Demo/Dialog", "Canvas/Demo/Dialog/btn_close" })
            Assert.NotNull(tree.FindByPath(path));
        Assert.Equal("ようこそ、名探偵。", tree.FindByPath("Canvas/Demo/title")!.GetComponent<Text>()!.Value);
        Assert.False(tree.FindByPath("Canvas/Demo/btn_open")!.GetComponent<Image>()!.Sprite!.IsEmpty);

        var button = tree.FindByPath("Canvas/Demo/btn_open")!;
        // The hit must be the button node itself, so another node taking the pointer over its
        // centre would fail here.
        Assert.Same(button, t.Runtime.Events.Raycast(UiFixture.Screen(button.WorldCenter.X, button.WorldCenter.Y)));

        var list = new DrawList();
        DrawListBuilder.Build(tree, list);
        Assert.Contains(list.Items.ToArray(), c => c.Kind == DrawKind.Text && c.Text == "ようこそ、名探偵。");
    }
}
