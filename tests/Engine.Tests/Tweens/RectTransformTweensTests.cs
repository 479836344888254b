/*
 * Checks the tweens of a node's rectangle by stepping a TestRuntime frame by frame and reading
 * back position, scale and rotation. Tests that need time to pass put a node in the running tree
 * with Placed, start tweens through InNextFrame, whose own frame ticks them at time zero, and then
 * advance frames of 1/60 s. The last test keeps its node out of the tree, where the end value
 * arrives without a frame.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class RectTransformTweensTests
{
    private static Node Placed(TestRuntime t, Vector3 at)
    {
        var node = new Node("illust");
        t.Runtime.Tree.AddRoot(node);
        node.Rect.LocalPosition = at;
        return node;
    }

    [Fact]
    public void A_shake_moves_about_and_ends_exactly_where_it_began()
    {
        using var t = new TestRuntime();
        var home = new Vector3(12, -30, 0);
        var node = Placed(t, home);
        var shake = t.InNextFrame(() => node.Rect.DoShakePosition(0.5f, 10, 10, 90, true, seed: 7));
        float furthest = 0;
        // Half a second is 30 frames, so these 29 stay inside the shake and the frame after the
        // loop ends it.
        for (int i = 0; i < 29; i++)
        {
            t.Frame();
            var off = node.Rect.LocalPosition - home;
            // The offset may not exceed the strength of 10; the extra 0.001 absorbs float
            // rounding.
            Assert.True(off.Length() <= 10.001f);
            furthest = MathF.Max(furthest, off.Length());
        }
        Assert.True(furthest > 3);
        t.Frame();
        Assert.True(shake.IsComplete);
        Assert.Equal(home, node.Rect.LocalPosition);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Each call builds its own runtime and node, so the seed is the one input that differs.
        Vector3 Sample(int seed)
        {
            using var t = new TestRuntime();
            var node = Placed(t, Vector3.Zero);
            t.InNextFrame(() => node.Rect.DoShakePosition(1f, 20, seed: seed));
            t.Frames(7);
            return node.Rect.LocalPosition;
        }
        Assert.Equal(Sample(3), Sample(3));
        Assert.NotEqual(Sample(3), Sample(4));
    }

    [Fact]
    public void Moves_and_scales_change_only_their_own_axis()
    {
        using var t = new TestRuntime();
        var node = Placed(t, new Vector3(1, 2, 3));
        node.Rect.LocalScale = new Vector3(2, 2, 1);
        t.InNextFrame(() =>
        {
            node.Rect.DoLocalMoveY(-2000, 0.5f);
            node.Rect.DoScaleY(0, 0.5f);
            return node.Rect.DoRotate(90, 0.5f);
        });
        t.Frames(30);
        Assert.Equal(new Vector3(1, -2000, 3), node.Rect.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 1), node.Rect.LocalScale);
        Assert.Equal(90f, node.Rect.LocalRotation);
    }

    [Fact]
    public void Tweens_die_with_their_node_and_can_be_killed_through_the_rectangle()
    {
        using var t = new TestRuntime();
        var node = Placed(t, Vector3.Zero);
        var move = t.InNextFrame(() => node.Rect.DoLocalMoveX(100, 1f));
        var scale = t.InNextFrame(() => node.Rect.DoScale(3f, 1f));
        // Passing the rectangle finds both tweens, because they carry it as their target.
        Tween.Kill(node.Rect);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);

        var again = t.InNextFrame(() => node.Rect.DoAnchorPos(new Vector2(5, 5), 1f));
        t.Runtime.Tree.Destroy(node);
        t.Frame();
        Assert.False(again.IsActive);
    }

    [Fact]
    public void A_node_outside_a_running_scene_gets_its_end_value_at_once()
    {
        using var t = new TestRuntime();
        var loose = new Node("loose");
        var move = loose.Rect.DoLocalMove(new Vector3(4, 5, 0), 1f);
        Assert.Equal(new Vector3(4, 5, 0), loose.Rect.LocalPosition);
        Assert.True(move.IsComplete);
        Assert.False(move.IsActive);
        // A shake ends where it began, so finishing at once leaves the position from the move
        // above.
        var shake = loose.Rect.DoShakePosition(1f, 10);
        Assert.Equal(new Vector3(4, 5, 0), loose.Rect.LocalPosition);
        Assert.True(shake.IsComplete);
        Assert.Empty(t.Log.Lines);
    }
}
