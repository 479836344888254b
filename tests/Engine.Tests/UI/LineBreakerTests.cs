using Engine.UI;

namespace Engine.Tests.UI;

public class LineBreakerTests
{
    // Every character one unit wide, so widths are counts.
    private static List<string> Break(string text, float width, bool wrap = true) =>
        LineBreaker.Break(text, width, wrap, s => s.Length);

    [Theory]
    [InlineData("犯人は誰だ", 10, new[] { "犯人は誰だ" })]
    // A line gives up a character or two to end where a word does.
    [InlineData("犯人が部屋に入った証拠", 4, new[] { "犯人が", "部屋に", "入った", "証拠" })]
    // 。 would open a line: it stays with its word, and the break goes after it.
    [InlineData("時計を見た。犯人だ", 5, new[] { "時計を", "見た。", "犯人だ" })]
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

    [Theory]
    // No lone "た。": the line before gives the last line its word.
    [InlineData("彼女はその夜に亡くなりました。", 13, new[] { "彼女はその夜に", "亡くなりました。" })]
    // Not 亡く|なって: the break goes before the word, or after its particle.
    [InlineData("被害者は昨夜亡くなっていた", 7, new[] { "被害者は", "昨夜亡くなって", "いた" })]
    [InlineData("執事は書斎で主人が亡くなっているのを見つけた。", 11, new[] { "執事は書斎で主人が", "亡くなっているのを", "見つけた。" })]
    // A katakana word keeps its particle.
    [InlineData("床に落ちたナイフを拾った", 6, new[] { "床に落ちた", "ナイフを", "拾った" })]
    public void Breaks_keep_words_whole_and_the_last_line_no_stub_where_they_can(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    [Theory]
    [InlineData('。', '犯', 3)]
    [InlineData('は', '「', 3)]
    [InlineData('が', '部', 2)]
    [InlineData('計', 'ナ', 2)]
    [InlineData('て', 'い', 1)]
    [InlineData('亡', 'く', 0)]
    [InlineData('く', 'な', 0)]
    [InlineData('フ', 'を', 0)]
    public void Breaks_are_ranked_by_how_likely_a_word_ends_there(char before, char after, int rank) =>
        Assert.Equal(rank, LineBreaker.BreakRank(before, after));

    [Fact]
    public void Every_character_is_kept_in_order_whatever_the_width()
    {
        const string text = "犯人は「書斎の時計」を止めてから、窓の鍵を内側から掛けた。ナイフは庭の噴水の中に沈んでいた。";
        for (int width = 1; width <= text.Length; width++)
        {
            var lines = Break(text, width);
            Assert.Equal(text, string.Concat(lines));
            Assert.All(lines, l => Assert.True(l.Length <= width || l.Length == 1, $"width {width}: {l}"));
        }
    }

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
