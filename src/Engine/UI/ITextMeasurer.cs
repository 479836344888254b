namespace Engine.UI;

/// <summary>
/// How many lines a wrapped text takes and how tall a line is, for the labels that size themselves to their
/// text. The window puts one in that asks its own font; headless runs keep the estimate.
/// </summary>
public interface ITextMeasurer
{
    /// <param name="text">the text; "\n" always breaks, an empty text is one line</param>
    /// <param name="fontSize">the label's font size in canvas units</param>
    /// <param name="wrapWidth">the width the text wraps at; zero or less breaks only at "\n"</param>
    int CountLines(string text, float fontSize, float wrapWidth);

    /// <summary>The distance from one line to the next, as the renderer steps it.</summary>
    float LineHeight(float fontSize, float lineSpacing);
}
