using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A text label laid out inside the node's rectangle. The host shapes and draws the glyphs (any kanji);
/// the string lives in <see cref="Value"/>, since a member cannot share its class's name.
/// </summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public override void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, RectF? clip)
    {
        if (string.IsNullOrEmpty(Value)) return;
        if (!TryBegin(list, DrawKind.Text, world, alpha, clip, out int index)) return;
        ref var cmd = ref list[index];
        cmd.Text = Value;
        cmd.FontSize = FontSize;
        cmd.Align = Alignment;
        cmd.Wrap = Wrap;
        cmd.LineSpacing = LineSpacing;
    }
}
