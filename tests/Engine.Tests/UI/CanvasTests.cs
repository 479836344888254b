/*
 * Checks the conversion between window pixels and canvas points, whose origin is the centre of a
 * 750 × 1334 canvas. The first test maps points to the canvas and back for windows of several
 * shapes, and the second goes on into the local space of a scaled child rectangle.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasTests
{
    // Window size, window point → canvas point.
    public static TheoryData<float, float, float, float, float, float> Cases => new()
    {
        { 750, 1334, 375, 667, 0, 0 },        // exact fit
        { 375, 667, 0, 0, -375, -667 },       // half size: bottom-left corner
        { 375, 1000, 187.5f, 500, 0, 0 },     // tall window: bars above and below, centre still centre
        { 375, 1000, 0, 166.5f, -375, -667 }, // tall: the canvas's bottom edge sits above the window's
        { 2000, 1334, 625, 0, -375, -667 },   // wide window: bars left and right
        { 2000, 1334, 1375, 1334, 375, 667 },
    };

    /// <summary>
    /// The canvas is scaled by the smaller of the width and height ratios and centred. A 375 × 1000
    /// window gives 0.5, so the canvas is 667 high with bars of (1000 - 667) / 2 = 166.5; a 2000 ×
    /// 1334 window gives 1, with bars of 625 at the sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_points_map_to_the_letterboxed_canvas_and_back(float sw, float sh, float px, float py, float cx, float cy)
    {
        using var t = new TestRuntime();
        t.Runtime.ScreenSize = new Vector2(sw, sh);
        var node = new Node("Canvas");
        var canvas = node.AddComponent<Canvas>();
        t.Runtime.Tree.AddRoot(node);

        var c = canvas.ScreenToCanvas(new Vector2(px, py));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        var back = canvas.CanvasToScreen(c);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Fact]
    public void Screen_point_to_local_point_of_a_nested_rectangle()
    {
        using var t = new TestRuntime();
        t.Runtime.ScreenSize = new Vector2(375, 1000); // scale 0.5, canvas from y = 166.5 to 833.5
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        var panel = new Node("panel");
        panel.Rect.AnchoredPosition = new Vector2(100, 200);
        panel.Rect.LocalScale = new Vector3(2, 2, 1);
        root.AddChild(panel);
        t.Runtime.Tree.AddRoot(root);

        var screen = new Vector2(187.5f + 150 * 0.5f, 500 + 300 * 0.5f); // canvas (150, 300)
        Assert.True(Canvas.ScreenPointToLocalPointInRectangle(panel.Rect, screen, out var local));
        // Canvas point (150, 300) less the panel's position (100, 200) is (50, 100), and dividing
        // by its scale of 2 gives (25, 50).
        Assert.Equal(25, local.X, 3);
        Assert.Equal(50, local.Y, 3);
        Assert.True(Canvas.ScreenPointToLocalPointInRectangle(root.Rect, screen, out var onCanvas));
        Assert.Equal(new Vector2(150, 300), onCanvas);
    }
}
