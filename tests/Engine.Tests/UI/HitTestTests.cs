/*
 * Checks which node the event system finds under a pointer, given stacking order, hidden elements,
 * transforms and scroll view clipping. Tests lay out boxes in canvas points with a UiFixture, and
 * HitAt converts a point to screen space before the raycast. The result is the topmost node, or
 * null where nothing is hit.
 */
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    private static Node? HitAt(UiFixture f, float x, float y) => f.T.Runtime.Events.Raycast(UiFixture.Screen(x, y));

    [Fact]
    public void Later_sibling_is_on_top_and_children_above_their_parent()
    {
        using var f = new UiFixture();
        var under = f.Box("under", 0, 0, 200, 200);
        var child = f.Box("child", 60, 60, 50, 50, under);
        var over = f.Box("over", 50, 0);

        Assert.Same(over, HitAt(f, 50, 0));
        Assert.Same(child, HitAt(f, 60, 60));
        Assert.Same(under, HitAt(f, -80, -80));
        Assert.Null(HitAt(f, 300, 300));
        // The full list runs from the topmost hit downwards; the child is missing because it
        // starts at y = 35.
        Assert.Equal(new[] { over, under }, f.T.Runtime.Events.RaycastAll(UiFixture.Screen(50, 0)));
    }

    /// <summary>
    /// Each string must match a case in the switch below; an unmatched one would hide nothing, and
    /// the test would fail by hitting the top box.
    /// </summary>
    public static TheoryData<string> Hiders => new() { "inactive", "disabled image", "raycast target off", "group not blocking", "destroyed" };

    [Theory]
    [MemberData(nameof(Hiders))]
    public void Hidden_elements_let_the_pointer_through_to_what_lies_below(string how)
    {
        using var f = new UiFixture();
        var below = f.Box("below", 0, 0, 300, 300);
        // Has no image, so the group cannot take the hit itself once the top box is hidden.
        var group = f.Box("group", 0, 0, 300, 300, image: false);
        var top = f.Box("top", 0, 0, 100, 100, group);
        switch (how)
        {
            case "inactive": group.SetActive(false); break;
            case "disabled image": top.GetComponent<Image>()!.Enabled = false; break;
            case "raycast target off": top.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group not blocking": group.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "destroyed": f.T.Runtime.Tree.Destroy(top); break;
        }
        Assert.Same(below, HitAt(f, 10, 10));
    }

    [Fact]
    public void Hits_are_tested_in_local_space_with_scale_and_rotation()
    {
        using var f = new UiFixture();
        var box = f.Box("box", 100, 0, 100, 20);
        box.Rect.LocalRotation = 90;
        box.Rect.LocalScale = new System.Numerics.Vector3(2, 1, 1);
        // Rotated a quarter turn the 200 × 20 bar stands upright about (100, 0).
        Assert.Same(box, HitAt(f, 100, 95));
        Assert.Same(box, HitAt(f, 105, -95));
        // Without the rotation the bar would span x from 0 to 200 and this point would hit.
        Assert.Null(HitAt(f, 150, 0));
    }

    [Fact]
    public void A_scroll_view_clips_hits_to_its_viewport()
    {
        using var f = new UiFixture();
        var view = f.Box("view", 0, 0, 200, 200, image: false);
        view.AddComponent<ScrollRect>();
        var content = f.Box("content", 0, 0, 200, 1000, view, image: false);
        var inside = f.Box("inside", 0, 0, 100, 100, content);
        // Lies within the content, which reaches 500 up, but beyond the viewport's edge at 100, so
        // the clip alone keeps it from being hit.
        f.Box("outside", 0, 300, 100, 100, content);

        Assert.Same(inside, HitAt(f, 0, 0));
        Assert.Null(HitAt(f, 0, 300));
    }
}
