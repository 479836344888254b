namespace ContentCheck;

/// <summary>Compares words the way a player reads the tiles: katakana and hiragana count as the same kana.</summary>
public static class Kana
{
    private const char KatakanaFirst = '\u30A1', KatakanaLast = '\u30F6';
    private const int ToHiragana = 0x60;

    public static string Fold(string word) =>
        string.Create(word.Length, word, static (span, w) =>
        {
            for (int i = 0; i < w.Length; i++)
                span[i] = w[i] is >= KatakanaFirst and <= KatakanaLast ? (char)(w[i] - ToHiragana) : w[i];
        });

    /// <summary>True when every character of <paramref name="word"/> can take a one-character tile of its own.</summary>
    public static bool CanCompose(string word, IEnumerable<string> tiles)
    {
        var left = tiles.Where(t => t.Length == 1).Select(t => t[0]).ToList();
        foreach (var c in word)
        {
            if (!left.Remove(c))
                return false;
        }
        return true;
    }
}
