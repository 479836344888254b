/*
 * Checks where the 750 × 1334 canvas lands in a window and how its centred, y-up points map to
 * pixels.
 */
using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class CanvasViewportTests
{
    /// <summary>
    /// For 1000 × 667 the height limits the scale to 0.5, so the width is 375 and the bar (1000 −
    /// 375) / 2 = 312.5, cut to 312.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 0, 0, 750, 1334)]
    [InlineData(375, 667, 0, 0, 375, 667)]
    // Too wide: bars left and right.
    [InlineData(1000, 667, 312, 0, 375, 667)]
    // Too tall: bars above and below.
    [InlineData(375, 1000, 0, 166, 375, 667)]
    public void Letterboxes_the_canvas_into_the_window(float w, float h, int x, int y, int dw, int dh) =>
        Assert.Equal((x, y, dw, dh), new CanvasViewport(w, h).Destination);

    [Theory]
    [InlineData(0, 0, 375, 667)]
    [InlineData(-375, 667, 0, 0)]
    [InlineData(375, -667, 750, 1334)]
    public void Canvas_points_land_on_target_pixels_y_down(float cx, float cy, float px, float py) =>
        Assert.Equal(new Vector2(px, py), Vector2.Transform(new Vector2(cx, cy), CanvasViewport.CanvasToTarget));
}
