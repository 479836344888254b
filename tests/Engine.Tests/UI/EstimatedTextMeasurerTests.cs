using Engine.UI;

namespace Engine.Tests.UI;

public class EstimatedTextMeasurerTests
{
    private static readonly EstimatedTextMeasurer Measurer = EstimatedTextMeasurer.Instance;

    [Theory]
    [InlineData("", 32, 320, 1)]
    // Ten full-width characters fill ten font sizes exactly; one more opens a line.
    [InlineData("犯人は誰だ犯人は誰だ", 32, 320, 1)]
    [InlineData("犯人は誰だ犯人は誰だ。", 32, 320, 2)]
    // Latin letters and half-width katakana are half as wide.
    [InlineData("abcdefghijklmnopqrst", 32, 320, 1)]
    [InlineData("abcdefghijklmnopqrstu", 32, 320, 2)]
    [InlineData("ｱｲｳｴｵｶｷｸｹｺｻｼｽｾｿﾀﾁﾂﾃﾄ", 32, 320, 1)]
    // A full-width character does not fit in the half width left at the end of a line.
    [InlineData("犯人は誰だ犯人は誰a犯", 32, 320, 2)]
    [InlineData("一行目\n\n三行目", 32, 320, 3)]
    [InlineData("一行目\r\n二行目", 32, 320, 2)]
    // Without a width only newlines break.
    [InlineData("とても長い一行の文章が続いていく\n次", 32, 0, 2)]
    // A character wider than the box still takes one line each.
    [InlineData("謎解き", 32, 10, 3)]
    // A surrogate pair is one character.
    [InlineData("𠮷𠮷𠮷", 32, 64, 2)]
    public void Counts_lines_from_character_widths(string text, float fontSize, float width, int lines) =>
        Assert.Equal(lines, Measurer.CountLines(text, fontSize, width));

    [Theory]
    [InlineData(32, 1.35f, 43.2f)]
    [InlineData(40, 1f, 40f)]
    // A spacing of zero or less draws at one.
    [InlineData(30, 0f, 30f)]
    public void A_line_is_the_font_size_times_the_spacing(float fontSize, float spacing, float height) =>
        Assert.Equal(height, Measurer.LineHeight(fontSize, spacing), 3);

    [Fact]
    public void A_runtime_measures_with_the_estimate_until_told_otherwise()
    {
        using var t = new TestRuntime();
        Assert.Same(EstimatedTextMeasurer.Instance, t.Runtime.TextMeasurer);
    }
}
