namespace Engine.UI;

/// <summary>
/// Lines counted from character widths, where no font is at hand: a full-width character (kana, kanji,
/// Japanese punctuation) is one font size wide, a half-width one (Latin, digits, half-width katakana)
/// half of that. The lines are broken by the same rules as the window's, so the count matches what it draws
/// as nearly as the widths do.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public int CountLines(string text, float fontSize, float wrapWidth)
    {
        if (wrapWidth <= 0 || fontSize <= 0) return text.Replace("\r\n", "\n").Split('\n').Length;
        return LineBreaker.Break(text, wrapWidth, true, s => Width(s) * fontSize).Count;
    }

    /// <summary>The width of <paramref name="s"/> in font sizes; a surrogate pair is one full-width character.</summary>
    public static float Width(string s)
    {
        float width = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1])) continue;
            width += Width(s[i]);
        }
        return width;
    }

    public float LineHeight(float fontSize, float lineSpacing) => fontSize * (lineSpacing > 0 ? lineSpacing : 1);

    /// <summary>The width of <paramref name="c"/> in font sizes.</summary>
    public static float Width(char c) => c < 0x2000 || (c >= 0xFF61 && c <= 0xFFDC) || (c >= 0xFFE8 && c <= 0xFFEE) ? 0.5f : 1f;
}
