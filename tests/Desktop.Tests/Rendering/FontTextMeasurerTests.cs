using Desktop;
using Desktop.Rendering;
using Engine.UI;
using FontStashSharp;

namespace Desktop.Tests.Rendering;

/// <summary>The window's measurer against the renderer's own line breaking over the game's font, without a window.</summary>
public sealed class FontTextMeasurerTests : IDisposable
{
    private readonly FontSystem _fonts = new();
    private readonly FontTextMeasurer _measurer;

    public FontTextMeasurerTests()
    {
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", GameHost.FontPath)));
        _measurer = new FontTextMeasurer(_fonts);
    }

    [Theory]
    [InlineData("犯人は誰だ", 32, 540)]
    [InlineData("時計が止まったのは午後九時。犯人はその時刻に「書斎」にいたと証言した。", 32, 300)]
    [InlineData("The clock stopped at nine, and 犯人 was in the study.", 30, 250)]
    [InlineData("一行目\n二行目はもう少しだけ長い文章です\n\n四行目", 28, 200)]
    [InlineData("とても長い一行の文章", 31.6f, 120)]
    public void Counts_the_lines_the_renderer_breaks(string text, float fontSize, float width)
    {
        var font = _fonts.GetFont(MathF.Round(fontSize));
        var drawn = LineBreaker.Break(text, width, true, s => font.MeasureString(s).X);
        Assert.Equal(drawn.Count, _measurer.CountLines(text, fontSize, width));
    }

    [Fact]
    public void Without_a_width_only_newlines_break() =>
        Assert.Equal(2, _measurer.CountLines("とても長い一行の文章が続いていく\n次", 32, 0));

    [Fact]
    public void A_line_is_the_fonts_line_height_times_the_spacing()
    {
        Assert.Equal(_fonts.GetFont(32).LineHeight * 1.35f, _measurer.LineHeight(32, 1.35f), 3);
        Assert.Equal(_fonts.GetFont(FontTextMeasurer.DefaultFontSize).LineHeight, _measurer.LineHeight(0, 0), 3);
    }

    [Fact]
    public void The_estimate_agrees_with_the_font_on_plain_japanese()
    {
        // The estimate stands in for the font in headless runs; on kana and kanji they must not drift apart.
        const string text = "被害者の部屋には鍵がかかっていた。窓も閉まっていて誰も出入りできなかったはずだ。";
        foreach (float width in new[] { 200f, 320f, 540f })
            Assert.InRange(_measurer.CountLines(text, 32, width) - EstimatedTextMeasurer.Instance.CountLines(text, 32, width), -1, 1);
    }

    [Fact]
    public void A_text_laid_out_before_is_drawn_again_without_allocating()
    {
        // The renderer asks for every label's lines, widths and line height each frame.
        const string text = "時計が止まったのは午後九時。犯人はその時刻に「書斎」にいたと証言した。";
        var lines = _measurer.Layout(text, 32, 300, true);
        _measurer.CountLines(text, 32, 300);

        // The least of a few rounds: the runtime's own one-off work (a method moving to its next tier mid-loop)
        // can land on this thread once; an allocation per call shows in every round.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                _measurer.Layout(text, 32, 300, true);
                _measurer.CountLines(text, 32, 300);
                _measurer.LineHeight(32, 1.2f);
                _measurer.Width(32, lines[0]);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    public void Dispose() => _fonts.Dispose();
}
