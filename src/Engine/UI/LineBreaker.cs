namespace Engine.UI;

/// <summary>
/// Splits text into lines no wider than a width, for the window's renderer and the headless estimate alike.
/// Japanese may break between any two characters, but a closing mark (。、」 …) never starts a line and an
/// opening bracket never ends one. Within the last few characters that fit, the break goes where a word most
/// likely ends (after punctuation, before a bracket, where kana gives way to a kanji or katakana word, after a
/// particle) rather than inside a word such as 亡く|なって; and a paragraph does not end on a stub such as
/// "た。" when the line before can give it a few characters. Runs of Latin letters and digits break at a space.
/// </summary>
public static class LineBreaker
{
    private const string NoLineStart =
        "、。，．,.・：；:;？！?!‼⁇⁈⁉゛゜ヽヾゝゞ々〻ー―‐〜～…‥）)］]｝}」』】〉》〕〗〙〟’”»›" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ%％";

    private const string NoLineEnd = "（(［[｛{「『【〈《〔〖〘〝‘“«‹";

    private const string Punctuation = "、。，．,.！？!?‼…‥：；）)］]｝}」』】〉》〕〗〙〟’”»›";

    // Particles and endings after which a new phrase usually begins.
    private const string Particles = "はがをにでともへやかてよねば";

    /// <summary>How many characters a line may give up to end at a better place.</summary>
    public const int LookBack = 5;

    /// <summary>A last line this short (in characters, its marks included) is a stub worth avoiding.</summary>
    public const int StubLength = 2;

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

    /// <summary>
    /// How good a break between <paramref name="before"/> and <paramref name="after"/> is: 3 after punctuation or
    /// a space and before an opening bracket, 2 where the kind of script changes into a new word, 1 after a
    /// particle, 0 inside a word.
    /// </summary>
    public static int BreakRank(char before, char after)
    {
        if (Punctuation.Contains(before) || before == ' ' || NoLineEnd.Contains(after)) return 3;
        var a = KindOf(before);
        var b = KindOf(after);
        // A word followed by kana is a word with its ending or its particle (亡く, 見た, ナイフを): never a good place.
        if (b == Kind.Hiragana && a != Kind.Hiragana) return 0;
        if (a != b && b != Kind.Other) return 2;
        if (a == Kind.Hiragana && b == Kind.Hiragana && Particles.Contains(before)) return 1;
        return 0;
    }

    private enum Kind { Hiragana, Katakana, Kanji, Latin, Other }

    private static Kind KindOf(char c) => c switch
    {
        >= '\u3041' and <= '\u309F' => Kind.Hiragana,
        >= '\u30A0' and <= '\u30FF' => Kind.Katakana,
        >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '々' => Kind.Kanji,
        _ when char.IsSurrogate(c) => Kind.Kanji,
        _ when c < 0x80 && char.IsLetterOrDigit(c) => Kind.Latin,
        >= '\uFF10' and <= '\uFF5A' => Kind.Latin,
        _ => Kind.Other,
    };

    private static void BreakParagraph(string p, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        int first = lines.Count;
        int start = 0;
        while (start < p.Length)
        {
            int end = FitEnd(p, start, maxWidth, measure);
            if (end < p.Length) end = BetterEnd(p, start, end, maxWidth, measure);
            lines.Add(p[start..end].TrimEnd(' '));
            start = SkipSpaces(p, end);
        }
        AvoidStub(p, maxWidth, measure, lines, first);
    }

    /// <summary>The end of the longest line from <paramref name="start"/> that fits and keeps the line rules.</summary>
    private static int FitEnd(string p, int start, float maxWidth, Func<string, float> measure)
    {
        int end = start + 1;
        while (end < p.Length && measure(p[start..(end + 1)]) <= maxWidth) end++;
        // A surrogate pair is one character.
        if (end < p.Length && char.IsHighSurrogate(p[end - 1])) end++;
        if (end >= p.Length) return p.Length;

        int b = end;
        while (b > start + 1 && !Allowed(p, b)) b--;
        if (b > start + 1) end = b;

        if (IsWordChar(p[end - 1]) && IsWordChar(p[end]))
        {
            int space = p.LastIndexOf(' ', end - 1, end - start);
            if (space > start) end = space + 1;
        }
        return end;
    }

    /// <summary>Within the last few characters, the break of the best rank; the latest of them on a tie.</summary>
    private static int BetterEnd(string p, int start, int end, float maxWidth, Func<string, float> measure)
    {
        int best = end;
        int bestRank = BreakRank(p[end - 1], p[end]);
        if (bestRank >= 3) return end;
        // The line keeps at least half its width, so that a better break never makes a ragged stub of it.
        for (int b = end - 1; b > start && b >= end - LookBack; b--)
        {
            if (!Allowed(p, b) || measure(p[start..b]) < maxWidth / 2) continue;
            int rank = BreakRank(p[b - 1], p[b]);
            if (rank > bestRank)
            {
                best = b;
                bestRank = rank;
            }
        }
        return best;
    }

    /// <summary>When the paragraph would end on a stub, the line before ends earlier so that the last line is fuller.</summary>
    private static void AvoidStub(string p, float maxWidth, Func<string, float> measure, List<string> lines, int first)
    {
        int count = lines.Count - first;
        if (count < 2) return;
        string last = lines[^1];
        if (last.Length > StubLength || last.Contains(' ')) return;
        string before = lines[^2];
        int tail = p.Length - last.Length;
        int prevStart = tail - before.Length;
        if (prevStart < 0 || p.Substring(prevStart, before.Length) != before) return;

        // Only a break at least as good as the one it replaces, and never one inside a word.
        int chosen = -1;
        int chosenRank = Math.Max(1, BreakRank(p[tail - 1], p[tail])) - 1;
        for (int b = tail - 1; b > prevStart + 1 && b >= tail - LookBack - 1; b--)
        {
            if (!Allowed(p, b) || char.IsLowSurrogate(p[b])) continue;
            if (measure(p[b..]) > maxWidth || measure(p[prevStart..b]) < maxWidth / 2) continue;
            int rank = BreakRank(p[b - 1], p[b]);
            if (rank > chosenRank)
            {
                chosen = b;
                chosenRank = rank;
            }
        }
        if (chosen < 0 || p.Length - chosen <= StubLength) return;
        lines[^2] = p[prevStart..chosen];
        lines[^1] = p[chosen..];
    }

    private static bool Allowed(string p, int b) =>
        !CannotStartLine(p[b]) && !CannotEndLine(p[b - 1]) && !char.IsLowSurrogate(p[b]);

    private static int SkipSpaces(string p, int i)
    {
        while (i < p.Length && p[i] == ' ' && i > 0) i++;
        return i;
    }

    private static bool IsWordChar(char c) => c < 0x80 && char.IsLetterOrDigit(c);
}
