/*
 * Checks how DrawListBuilder turns a node tree into a flat list of draw commands: their order,
 * colour, transform, clip, effect and kind. Each test lays out nodes with a UiFixture, calls Build
 * for a fresh list, and compares either the names of the commands or their fields by index.
 * Indexes follow draw order, parents before children and siblings in the order they were added, so
 * moving a node in a test's setup also moves the commands its assertions look at.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListBuilderTests
{
    private static DrawList Build(UiFixture f)
    {
        var list = new DrawList();
        DrawListBuilder.Build(f.T.Runtime.Tree, list);
        return list;
    }

    /// <summary>
    /// Names a command by its text, else by its sprite, else "fill", so one string list can show
    /// both order and omissions.
    /// </summary>
    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        foreach (var cmd in list.Items) names.Add(cmd.Text ?? cmd.Sprite?.Name ?? "fill");
        return names;
    }

    /// <summary>
    /// Leaves out the image so that the node yields one command, and uses the text as the node's
    /// name too.
    /// </summary>
    private static Node Labelled(UiFixture f, string text, Node? parent = null)
    {
        var node = f.Box(text, 0, 0, parent: parent, image: false);
        node.AddComponent<Text>().Value = text;
        return node;
    }

    [Fact]
    public void Parents_draw_before_children_and_children_in_order_skipping_what_is_hidden()
    {
        using var f = new UiFixture();
        var a = Labelled(f, "a");
        Labelled(f, "a1", a);
        // Deactivating a2 hides the node itself, while disabling the Text of b below removes just
        // that graphic, so b1 is still drawn.
        Labelled(f, "a2", a).SetActive(false);
        Labelled(f, "a3", a);
        var b = Labelled(f, "b");
        b.GetComponent<Text>()!.Enabled = false;
        Labelled(f, "b1", b);
        var second = new Node("second");
        second.AddComponent<Text>().Value = "root2";
        f.T.Runtime.Tree.AddRoot(second);

        Assert.Equal(new[] { "a", "a1", "a3", "b1", "root2" }, Names(Build(f)));
    }

    [Fact]
    public void Group_alphas_multiply_down_into_the_colour()
    {
        using var f = new UiFixture();
        var outer = f.Box("outer", 0, 0);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Box("inner", 0, 0, parent: outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Both groups and the colour multiply: 0.5 * 0.5 * 0.8 = 0.2.
        inner.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        var gone = f.Box("gone", 0, 0, parent: inner);
        gone.AddComponent<CanvasGroup>().Alpha = 0;

        var list = Build(f);
        // The box whose group has alpha 0 yields no command at all.
        Assert.Equal(2, list.Count);
        Assert.Equal(0.5f, list[0].Color.A, 4);
        // Rounds the alpha first, because the colours are compared exactly.
        Assert.Equal(new Color(1, 0, 0, 0.2f), list[1].Color with { A = MathF.Round(list[1].Color.A, 4) });
    }

    [Fact]
    public void Transforms_compose_like_the_rect_transform_chain()
    {
        using var f = new UiFixture();
        // Combines an off-centre pivot, uneven scale, rotation and stretched anchors, so that a
        // wrong order of multiplication would show in the children's matrices.
        var panel = f.Box("panel", 30, -40, 300, 200);
        panel.Rect.Pivot = new Vector2(0, 1);
        panel.Rect.LocalScale = new Vector3(1.5f, 0.5f, 1);
        panel.Rect.LocalRotation = 30;
        var stretched = f.Box("stretched", 5, 5, -20, -10, panel);
        stretched.Rect.AnchorMin = new Vector2(0.2f, 0);
        stretched.Rect.AnchorMax = new Vector2(1, 0.5f);
        var leaf = f.Box("leaf", 10, 20, 40, 40, stretched);
        leaf.Rect.AnchorMin = leaf.Rect.AnchorMax = new Vector2(1, 1);
        leaf.Rect.Pivot = new Vector2(0.25f, 0.75f);

        var list = Build(f);
        // Listed in draw order, so index i names the same element here and in the draw list.
        Node[] nodes = { panel, stretched, leaf };
        for (int i = 0; i < nodes.Length; i++)
        {
            var expected = nodes[i].Rect.WorldMatrix;
            var got = list[i].Transform;
            Assert.True(Near(expected, got), $"{nodes[i].Name}: {expected} vs {got}");
            Assert.Equal(nodes[i].Rect.LocalRect, list[i].Rect);
        }
    }

    [Fact]
    public void Scroll_views_clip_their_children_and_materials_carry_the_effect()
    {
        using var f = new UiFixture();
        var view = f.Box("view", 100, 0, 200, 300);
        view.AddComponent<ScrollRect>();
        var child = f.Box("child", 0, 0, 50, 50, view);
        var material = new Material();
        material.SetFloat(Material.EffectAmount, 0.75f);
        child.GetComponent<Image>()!.Material = material;

        var list = Build(f);
        // The scroll view's own image is not clipped by its viewport; the clip applies from its
        // children down.
        Assert.Null(list[0].Clip);
        // The view is 200 × 300 and centred on (100, 0), so its lower-left corner is (0, -150).
        Assert.Equal(new RectF(0, -150, 200, 300), list[1].Clip);
        Assert.Equal(0.75f, list[1].Effect);
        Assert.Equal(0f, list[0].Effect);
    }

    [Fact]
    public void Graphics_outside_the_canvas_or_their_clip_are_left_out_but_their_children_are_not()
    {
        using var f = new UiFixture();
        var parked = Labelled(f, "parked");
        parked.Rect.AnchoredPosition = new Vector2(0, -2000);
        // Its offset of 2000 cancels the parent's -2000 and brings it back to the centre, so
        // skipping a parent must not skip its subtree.
        var back = Labelled(f, "back", parked);
        back.Rect.AnchoredPosition = new Vector2(0, 2000);
        var edge = Labelled(f, "edge");
        edge.Rect.AnchoredPosition = new Vector2(410, 0);
        var view = f.Box("view", 0, 0, 200, 200, image: false);
        view.AddComponent<ScrollRect>();
        // The viewport reaches 100 above its centre, so a label at 400 lies wholly outside the
        // clip.
        Labelled(f, "scrolled out", view).Rect.AnchoredPosition = new Vector2(0, 400);
        Labelled(f, "in view", view);

        Assert.Equal(new[] { "back", "edge", "in view" }, Names(Build(f)));
    }

    [Fact]
    public void Image_kinds_follow_sprite_type_and_aspect()
    {
        using var f = new UiFixture();
        var texture = Texture.Empty("t");
        // Two pixels by one at four bytes each make eight bytes. Fitting this 2:1 picture into a
        // 100 × 100 box gives the 100 × 50 rectangle expected below.
        var plain = new Sprite(new Texture(2, 1, new byte[8], "wide"), "wide");
        var sliced = new Sprite(texture, "sliced") { Border = (1, 1, 1, 1) };
        var a = f.Box("a", 0, 0, 100, 100).GetComponent<Image>()!;
        a.Sprite = plain;
        a.PreserveAspect = true;
        var b = f.Box("b", 0, 0).GetComponent<Image>()!;
        b.Sprite = sliced;
        b.Type = ImageType.Sliced;
        // This node has both an Image without a sprite and a RawImage, so it yields two commands:
        // a fill and then a sprite.
        f.Box("c", 0, 0).AddComponent<RawImage>().Texture = texture;
        // The disabled image adds nothing, which keeps the list at four commands.
        f.Box("c", 0, 0).GetComponent<Image>()!.Enabled = false;

        var list = Build(f);
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.SlicedSprite, DrawKind.Fill, DrawKind.Sprite }, list.Items.ToArray().Select(c => c.Kind));
        Assert.Equal(new RectF(-50, -25, 100, 50), list[0].Rect);
        Assert.Same(texture, list[3].Sprite!.Texture);
    }

    /// <summary>
    /// Compares all six elements within 0.001, since chained float multiplications need not agree
    /// to the last bit.
    /// </summary>
    private static bool Near(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }
}
