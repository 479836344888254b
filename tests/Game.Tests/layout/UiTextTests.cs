/*
 * Checks one punctuation rule over the game's own strings: a text with kana or kanji must not
 * contain a half-width question mark. GameTexts yields each string with its source, so a failure
 * names the offender.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Game.Tests.Support;

namespace Game.Tests.Layout;

/// <summary>The game's own texts (not the cases'): its layouts, settings records, packaged texts and the texts in its code.</summary>
public partial class UiTextTests
{
    /// <summary>
    /// The full-width question mark, U+FF1F, lies outside both ranges.
    /// </summary>
    [GeneratedRegex(@"[\u3040-\u30FF\u4E00-\u9FFF]")]
    private static partial Regex Japanese();

    private static IEnumerable<(string Where, string Text)> GameTexts()
    {
        var files = Directory.GetFiles(Path.Combine(Repo.Assets, "layouts", "scene"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(Repo.Assets, "settings"), "*.json"))
            .Concat(Directory.GetFiles(Path.Combine(Repo.Assets, "text"), "*.json"));
        // Captures quoted strings, property names included, without decoding escapes.
        foreach (var file in files)
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"((?:[^\"\\\\]|\\\\.)*)\""))
                yield return (Path.GetFileName(file), m.Groups[1].Value);
        // IsLiteral keeps const fields only; static readonly fields and literals inside methods
        // are not read.
        foreach (var type in typeof(Game.Core.GameManager).Assembly.GetTypes())
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                if (field.IsLiteral && field.GetRawConstantValue() is string s)
                    yield return (type.Name + "." + field.Name, s);
    }

    [Fact]
    public void Japanese_texts_ask_with_the_full_width_question_mark_only()
    {
        var mixed = GameTexts().Where(t => Japanese().IsMatch(t.Text) && t.Text.Contains('?')).Select(t => $"{t.Where}: {t.Text}").ToList();
        Assert.Empty(mixed);
    }
}
