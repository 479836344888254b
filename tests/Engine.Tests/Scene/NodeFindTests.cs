using Engine.Scene;

namespace Engine.Tests.Scene;

public class NodeFindTests
{
    // Past a handful of children the lookup goes through an index: it must follow every change to them.
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Finds_follow_renames_moves_reorders_and_destroys(int count)
    {
        var tree = new SceneTree();
        var list = tree.AddRoot(new Node("list"));
        var items = Enumerable.Range(0, count).Select(i => { var n = new Node("i" + i); list.AddChild(n); n.AddChild(new Node("leaf")); return n; }).ToList();

        Assert.Same(items[2].Children[0], list.Find("i2/leaf"));
        items[2].Name = "moved";
        Assert.Null(list.Find("i2"));
        Assert.Same(items[2], list.Find("moved"));

        // Two children of one name: the first in order wins, and after a reorder the new first.
        items[1].Name = "twin";
        items[0].Name = "twin";
        Assert.Same(items[0], list.FindChild("twin"));
        items[1].SetSiblingIndex(0);
        Assert.Same(items[1], list.FindChild("twin"));

        tree.Destroy(items[1]);
        Assert.Same(items[0], list.FindChild("twin"));

        var other = tree.AddRoot(new Node("other"));
        items[0].SetParent(other);
        Assert.Null(list.FindChild("twin"));
        Assert.Same(items[0], other.FindChild("twin"));
        var late = new Node("late");
        list.AddChild(late);
        Assert.Same(late, list.Find("late"));
    }
}
