namespace Desktop.Rendering;

/// <summary>
/// Splits text into lines no wider than a width. Japanese may break between any two characters, but a
/// closing mark (。、」 …) never starts a line and an opening bracket never ends one; runs of Latin
/// letters and digits break at a space when the line has one.
/// </summary>
public static class LineBreaker
{
    private const string NoLineStart =
        "、。，．,.・：；:;？！?!‼⁇⁈⁉゛゜ヽヾゝゞ々〻ー―‐〜～…‥）)］]｝}」』】〉》〕〗〙〟’”»›" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ%％";

    private const string NoLineEnd = "（(［[｛{「『【〈《〔〖〘〝‘“«‹";

    public static bool CannotStartLine(char c) => NoLineStart.Contains(c);

    public static bool CannotEndLine(char c) => NoLineEnd.Contains(c);

    /// <param name="text">the text; "\n" always breaks</param>
    /// <param name="maxWidth">the width of the box; zero or less, or <paramref name="wrap"/> false, breaks only at "\n"</param>
    /// <param name="measure">the width of a run of text in the same units as <paramref name="maxWidth"/></param>
    public static List<string> Break(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || raw.Length == 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            BreakParagraph(raw, maxWidth, measure, lines);
        }
        return lines;
    }

    private static void BreakParagraph(string p, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        int start = 0;
        while (start < p.Length)
        {
            int end = start + 1;
            while (end < p.Length && measure(p[start..(end + 1)]) <= maxWidth) end++;
            // A surrogate pair is one character.
            if (end < p.Length && char.IsHighSurrogate(p[end - 1])) end++;

            if (end < p.Length)
            {
                int b = end;
                while (b > start + 1 && (CannotStartLine(p[b]) || CannotEndLine(p[b - 1]) || char.IsLowSurrogate(p[b]))) b--;
                if (b > start + 1) end = b;

                if (IsWordChar(p[end - 1]) && IsWordChar(p[end]))
                {
                    int space = p.LastIndexOf(' ', end - 1, end - start);
                    if (space > start) end = space + 1;
                }
            }

            lines.Add(p[start..end].TrimEnd(' '));
            start = end;
            while (start < p.Length && p[start] == ' ' && start > 0) start++;
        }
    }

    private static bool IsWordChar(char c) => c < 0x80 && char.IsLetterOrDigit(c);
}
