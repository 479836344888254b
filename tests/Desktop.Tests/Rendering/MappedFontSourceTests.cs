/*
 * Compares MappedFontSource with the font library's own loader, glyph by glyph and then through a
 * whole FontSystem, and checks how it fails on files that are broken or change while open. Glyph
 * condenses a glyph's metrics and bitmap into one tuple, so two sources, or one source before and
 * after a change, can be compared with a single assertion. Failures are counted through the shared
 * MemoryLog, where each must leave exactly one error.
 */
using Desktop;
using Desktop.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Desktop.Tests.Rendering;

/// <summary>The font read in place against the font system's own loader on the same file, and broken font files.</summary>
public sealed class MappedFontSourceTests : IDisposable
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "assets", GameHost.FontPath);
    /// <summary>
    /// xUnit builds a new instance for each case, so every case has its own directory and its own
    /// empty log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fontmap-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, true);

    // Kana, kanji, Latin, digits, punctuation (full and half width), a symbol, and one the font lacks.
    private const string Characters = "あがゃアヴー犯人誰時計書斎AgWjy19.,!?「」。、…〜★\U0010FFFD";
    private static readonly float[] Sizes = [12, 20, 26, 28, 31, 32, 44, 60];

    /// <summary>
    /// Runs with and without the memory mapping; both ways of reading must give identical results.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Metrics_and_bitmaps_are_the_loaders_own(bool mapped)
    {
        using var theirs = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(FontFile));
        using var ours = MappedFontSource.Open(FontFile, _log, mapped)!;
        Assert.Equal(mapped, ours.IsMapped);
        var glyphs = new List<int>();
        foreach (var rune in Characters.EnumerateRunes())
        {
            var id = theirs.GetGlyphId(rune.Value);
            Assert.Equal(id, ours.GetGlyphId(rune.Value));
            // Characters the font lacks give null and are left out, as there is no glyph to
            // measure.
            if (id is { } g) glyphs.Add(g);
        }
        Assert.Null(ours.GetGlyphId(0x10FFFD));
        foreach (var size in Sizes)
        {
            theirs.GetMetricsForSize(size, out var a, out var d, out var h);
            ours.GetMetricsForSize(size, out var oa, out var od, out var oh);
            Assert.Equal((a, d, h), (oa, od, oh));
            foreach (var g in glyphs)
            {
                Assert.Equal(Glyph(theirs, g, size), Glyph(ours, g, size));
                // Every ordered pair, including a glyph with itself, because kerning depends on
                // which one comes first.
                foreach (var next in glyphs)
                    Assert.Equal(theirs.GetGlyphKernAdvance(g, next, size), ours.GetGlyphKernAdvance(g, next, size));
            }
            // As after a frame: what was let go is read back alike.
            ours.LetGo();
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Text_measures_as_with_the_fonts_bytes()
    {
        using var theirs = new FontSystem();
        theirs.AddFont(File.ReadAllBytes(FontFile));
        using var ours = new FontSystem(new FontSystemSettings { FontLoader = new OpenedFont(MappedFontSource.Open(FontFile, _log)!) });
        // The empty array only makes the font system call its loader, which hands over the font
        // already opened; the bytes themselves are not used.
        ours.AddFont([]);
        const string text = "時計が止まったのは午後九時。\nThe clock stopped at nine, AVAWAY To.";
        foreach (var size in Sizes)
        {
            Assert.Equal(theirs.GetFont(size).MeasureString(text), ours.GetFont(size).MeasureString(text));
            Assert.Equal(theirs.GetFont(size).LineHeight, ours.GetFont(size).LineHeight);
        }
    }

    /// <summary>
    /// Each row holds a name that is also used as the file name, the contents (null for no file at
    /// all) and the start of the expected error. A file that cannot be opened is reported
    /// differently from one that opens but is no usable font.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BrokenFiles()
    {
        var font = File.ReadAllBytes(FontFile);
        return new TheoryData<string, byte[]?, string>
        {
            { "missing", null, "cannot read the font " },
            { "empty", [], "the font cannot be read, text is not drawn: " },
            { "a header only", font[..12], "the font cannot be read, text is not drawn: " },
            { "cut in half", font[..(font.Length / 2)], "the font cannot be read, text is not drawn: " },
            { "cut in its last table", font[..^3], "the font cannot be read, text is not drawn: " },
            { "text", "not a font, only some words that are long enough"u8.ToArray(), "the font cannot be read, text is not drawn: " },
            { "a picture", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "illust", "question_image", "case03_q3.png")), "the font cannot be read, text is not drawn: " },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_font_file_is_one_error_and_no_font(string what, byte[]? contents, string error)
    {
        var path = Path.Combine(_dir, what + ".ttf");
        if (contents != null) File.WriteAllBytes(path, contents);
        foreach (var map in new[] { true, false })
            Assert.Null(MappedFontSource.Open(path, _log, map));
        // One error for each of the two attempts, mapped and unmapped.
        Assert.Equal(2, _log.Errors.Count);
        Assert.All(_log.Errors, e => Assert.StartsWith(error, e));
    }

    [Fact]
    public void A_directory_in_place_of_the_font_is_one_error()
    {
        Assert.Null(MappedFontSource.Open(_dir, _log));
        Assert.StartsWith("cannot read the font ", Assert.Single(_log.Errors));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("rewritten in place")]
    [InlineData("replaced by another file")]
    public void A_font_file_changed_under_the_game_is_not_read_again(string change)
    {
        var path = Path.Combine(_dir, "font.ttf");
        File.Copy(FontFile, path);
        using var font = MappedFontSource.Open(path, _log)!;
        // Read before the change, so the same glyph can be asked for again afterwards and
        // compared.
        var drawn = font.GetGlyphId('犯')!.Value;
        var before = Glyph(font, drawn, 32);
        switch (change)
        {
            case "cut short":
                // The same file stays in place but loses everything after its first 4096 bytes.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.SetLength(4096);
                break;
            case "rewritten in place":
                // Reversed and 100 bytes longer, so both content and length differ from what was
                // opened.
                File.WriteAllBytes(path, [.. File.ReadAllBytes(FontFile).Reverse(), .. new byte[100]]);
                break;
            default:
                File.Delete(path);
                File.WriteAllBytes(path, [1, 2, 3]);
                break;
        }
        bool replaced = change == "replaced by another file";
        // The mapping holds the old file where it was replaced: reading on is safe, and is what it does.
        Assert.Equal(replaced, font.GetGlyphId('誰') != null);
        Assert.Equal(replaced ? before : (0, 0, 0, 0, 0, ""), Glyph(font, drawn, 32));
        if (!replaced) Assert.Equal(0, font.GetGlyphKernAdvance(drawn, drawn + 1, 32));
        // Several reads have failed by now, yet only the first may be logged; otherwise a changed
        // file would fill the log while text is being drawn.
        Assert.Equal(replaced ? 0 : 1, _log.Errors.Count);
        // Line metrics must survive even when the glyphs are gone, so layout still gets usable
        // heights.
        font.GetMetricsForSize(32, out var ascent, out _, out var height);
        Assert.True(ascent > 0 && height > 0);
    }

    private static (int Advance, int X0, int Y0, int X1, int Y1, string Bitmap) Glyph(IFontSource font, int glyph, float size)
    {
        font.GetGlyphMetrics(glyph, size, out var advance, out var x0, out var y0, out var x1, out var y1);
        int w = x1 - x0, h = y1 - y0;
        // An unreadable glyph has neither advance nor width. A space has an advance, so it goes on
        // and is compared in full.
        if (advance == 0 && w == 0) return (0, 0, 0, 0, 0, "");
        // Drawn into the middle of a wider, dirty buffer, as the atlas hands it over.
        const int offset = 5, extra = 3;
        // For a 10 × 4 glyph this is 5 + 13 × 4 = 57 bytes. The whole buffer goes into the result,
        // so a write outside the glyph's box shows up as a changed 5A. Max keeps one row for
        // glyphs without height.
        var buffer = Enumerable.Repeat((byte)0x5A, offset + (w + extra) * Math.Max(h, 1)).ToArray();
        font.RasterizeGlyphBitmap(glyph, size, buffer, offset, w, h, w + extra);
        return (advance, x0, y0, x1, y1, Convert.ToHexString(buffer));
    }
}
