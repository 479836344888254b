using Engine.UI;
using FontStashSharp;

namespace Desktop.Rendering;

/// <summary>
/// Text laid out with the window's font: the renderer draws the lines this breaks, so a label sized from
/// <see cref="CountLines"/> fits what is drawn. Measuring needs no graphics device.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    public const float DefaultFontSize = 28;

    private readonly FontSystem _fonts;
    private readonly Dictionary<(string Text, float Size, float Width, bool Wrap), List<string>> _layouts = new();
    private readonly Dictionary<(float Size, string Text), float> _widths = new();

    // The line breaker's measure, made once: the font and size it measures with are set before each break,
    // so that laying out a text, hit or miss, makes no delegate.
    private readonly Func<string, float> _measure;
    private SpriteFontBase? _breakFont;
    private float _breakSize;

    public FontTextMeasurer(FontSystem fonts)
    {
        _fonts = fonts;
        _measure = s => Width(_breakFont!, _breakSize, s);
    }

    /// <summary>The whole-pixel size the font is rasterised at for a label's <paramref name="fontSize"/>.</summary>
    public static float PixelSize(float fontSize) => MathF.Max(1, MathF.Round(fontSize > 0 ? fontSize : DefaultFontSize));

    public SpriteFontBase Font(float fontSize) => _fonts.GetFont(PixelSize(fontSize));

    public int CountLines(string text, float fontSize, float wrapWidth) =>
        Layout(text, fontSize, wrapWidth, wrapWidth > 0).Count;

    public float LineHeight(float fontSize, float lineSpacing) =>
        Font(fontSize).LineHeight * (lineSpacing > 0 ? lineSpacing : 1);

    /// <summary>The lines of <paramref name="text"/> as they are drawn in a box <paramref name="width"/> wide.</summary>
    public List<string> Layout(string text, float fontSize, float width, bool wrap)
    {
        float size = PixelSize(fontSize);
        var key = (text, size, wrap ? width : 0, wrap);
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        _breakFont = _fonts.GetFont(size);
        _breakSize = size;
        lines = LineBreaker.Break(text, width, wrap, _measure);
        _layouts[key] = lines;
        return lines;
    }

    public float Width(float fontSize, string s)
    {
        float size = PixelSize(fontSize);
        return Width(_fonts.GetFont(size), size, s);
    }

    /// <summary>Called once a frame: text changes rarely, but a long run of distinct strings (a counter) must not grow the caches for ever.</summary>
    public void TrimCaches()
    {
        if (_layouts.Count > 4096) _layouts.Clear();
        if (_widths.Count > 65536) _widths.Clear();
    }

    private float Width(SpriteFontBase font, float size, string s)
    {
        if (_widths.TryGetValue((size, s), out var w)) return w;
        w = font.MeasureString(s).X;
        _widths[(size, s)] = w;
        return w;
    }
}
