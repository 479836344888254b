namespace Engine.UI;

/// <summary>
/// Lines counted from character widths, where no font is at hand: a full-width character (kana, kanji,
/// Japanese punctuation) is one font size wide, a half-width one (Latin, digits, half-width katakana)
/// half of that. Characters fill a line until the next would overflow it, so a line's ragged end is
/// counted; the line breaker's rules about marks that may not open a line are not.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public int CountLines(string text, float fontSize, float wrapWidth)
    {
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        if (wrapWidth <= 0 || fontSize <= 0) return paragraphs.Length;
        int lines = 0;
        foreach (var paragraph in paragraphs)
        {
            lines++;
            float width = 0;
            for (int i = 0; i < paragraph.Length; i++)
            {
                // A surrogate pair is one (full-width) character.
                if (char.IsLowSurrogate(paragraph[i]) && i > 0 && char.IsHighSurrogate(paragraph[i - 1])) continue;
                float w = Width(paragraph[i]) * fontSize;
                if (width > 0 && width + w > wrapWidth)
                {
                    lines++;
                    width = 0;
                }
                width += w;
            }
        }
        return lines;
    }

    public float LineHeight(float fontSize, float lineSpacing) => fontSize * (lineSpacing > 0 ? lineSpacing : 1);

    /// <summary>The width of <paramref name="c"/> in font sizes.</summary>
    public static float Width(char c) => c < 0x2000 || (c >= 0xFF61 && c <= 0xFFDC) || (c >= 0xFFE8 && c <= 0xFFEE) ? 0.5f : 1f;
}
