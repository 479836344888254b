using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class LineBreakerTests
{
    // Every character one unit wide, so widths are counts.
    private static List<string> Break(string text, float width, bool wrap = true) =>
        LineBreaker.Break(text, width, wrap, s => s.Length);

    [Theory]
    [InlineData("犯人は誰だ", 10, new[] { "犯人は誰だ" })]
    [InlineData("犯人が部屋に入った証拠", 4, new[] { "犯人が部", "屋に入っ", "た証拠" })]
    // 。 and 、 would open a line: the character before them moves down with them.
    [InlineData("時計を見た。犯人だ", 5, new[] { "時計を見", "た。犯人だ" })]
    [InlineData("あいうえ、お", 4, new[] { "あいう", "え、お" })]
    // 「 would end a line: it moves down to its word.
    [InlineData("彼は「時計」と", 3, new[] { "彼は", "「時", "計」と" })]
    [InlineData("一行目\n二行目", 10, new[] { "一行目", "二行目" })]
    [InlineData("", 10, new[] { "" })]
    // A line of closing marks only cannot be helped: it is broken where it overflows.
    [InlineData("。。。。", 2, new[] { "。。", "。。" })]
    // Latin words keep together and break at a space.
    [InlineData("the clock stopped", 10, new[] { "the clock", "stopped" })]
    public void Breaks_between_characters_with_the_line_rules(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    [Fact]
    public void Without_wrapping_only_newlines_break() =>
        Assert.Equal(new[] { "とても長い一行の文章", "次" }, Break("とても長い一行の文章\n次", 3, wrap: false));

    [Fact]
    public void A_character_wider_than_the_box_still_gets_a_line() =>
        Assert.Equal(new[] { "謎", "解", "き" }, Break("謎解き", 0.5f));

    [Fact]
    public void Surrogate_pairs_are_not_split()
    {
        var lines = LineBreaker.Break("𠮷野家𠮷。", 1, true, s => s.Length);
        Assert.All(lines, l => Assert.False(char.IsHighSurrogate(l[^1])));
        Assert.Equal("𠮷野家𠮷。", string.Concat(lines));
    }
}
