using System.Numerics;
using Engine.UI;

namespace Sdk.Dialogs;

/// <summary>
/// Where the confirmation dialog's parts go, in the box's local units (origin at its centre, y up). The box
/// grows with the message's lines, as the runtime's text measurer counts them at the message's width.
/// </summary>
internal readonly record struct DialogLayout(
    Vector2 BoxSize,
    (Vector2 Center, Vector2 Size) Title,
    (Vector2 Center, Vector2 Size) Rule,
    (Vector2 Center, Vector2 Size) Message,
    (Vector2 Center, Vector2 Size) No,
    (Vector2 Center, Vector2 Size) Yes)
{
    public const float TitleSize = 40;
    public const float MessageSize = 32;
    public const float MessageLineSpacing = 1.35f;

    private const float Width = 620;
    private const float TextWidth = 540;
    // The packaged panel's rounded edge is 48 units wide; content stays clear of it.
    private const float Pad = 56;
    private const float TitleHeight = 56;
    private const float RuleGap = 18;
    private const float ButtonHeight = 100;
    private const float ButtonWidth = 250;
    private const float ButtonGap = 30;
    private const float MessageToButtons = 36;
    private const float MinMessageHeight = 130;
    // The canvas is 1334 tall; keep a margin of dim around the box.
    private const float MaxHeight = 1180;

    public static DialogLayout For(string title, string message, ITextMeasurer measurer)
    {
        bool hasTitle = title.Length > 0;
        float lineHeight = measurer.LineHeight(MessageSize, MessageLineSpacing);
        int lines = measurer.CountLines(message, MessageSize, TextWidth);
        float messageHeight = Math.Max(MinMessageHeight, lines * lineHeight + 24);
        float titleBlock = hasTitle ? TitleHeight + RuleGap * 2 : 0;
        float height = Pad + titleBlock + messageHeight + MessageToButtons + ButtonHeight + Pad - 8;
        if (height > MaxHeight)
        {
            messageHeight -= height - MaxHeight;
            height = MaxHeight;
        }

        float top = height / 2 - Pad;
        var titleSlot = (new Vector2(0, top - TitleHeight / 2), new Vector2(TextWidth, TitleHeight));
        var ruleSlot = (new Vector2(0, top - TitleHeight - RuleGap), new Vector2(TextWidth - 40, 2));
        var messageSlot = (new Vector2(0, top - titleBlock - messageHeight / 2), new Vector2(TextWidth, messageHeight));
        float buttonY = -height / 2 + Pad - 8 + ButtonHeight / 2;
        var size = new Vector2(ButtonWidth, ButtonHeight);
        float x = (ButtonWidth + ButtonGap) / 2;
        return new DialogLayout(new Vector2(Width, height), titleSlot, ruleSlot, messageSlot,
            (new Vector2(-x, buttonY), size), (new Vector2(x, buttonY), size));
    }
}
