using Engine.Scene;
using StbImageSharp;

namespace Desktop.Tests.Window;

/// <summary>Pixel questions about a canvas screenshot (one pixel a canvas unit, rows from the top).</summary>
public sealed class Screenshot
{
    public Screenshot(ImageResult image) => Image = image;

    public ImageResult Image { get; }

    public static Screenshot Load(string path) => new(DesktopProcess.ReadPng(path));

    public float Luma(int x, int y)
    {
        int i = (y * Image.Width + x) * 4;
        return (0.299f * Image.Data[i] + 0.587f * Image.Data[i + 1] + 0.114f * Image.Data[i + 2]) / 255f;
    }

    /// <summary>Canvas rectangle (centre origin, y up) to pixel bounds, clamped to the picture.</summary>
    public (int X0, int Y0, int X1, int Y1) Pixels(RectF canvas)
    {
        int x0 = Math.Clamp((int)(canvas.X + Image.Width / 2f), 0, Image.Width);
        int x1 = Math.Clamp((int)(canvas.XMax + Image.Width / 2f), 0, Image.Width);
        int y0 = Math.Clamp((int)(Image.Height / 2f - canvas.YMax), 0, Image.Height);
        int y1 = Math.Clamp((int)(Image.Height / 2f - canvas.Y), 0, Image.Height);
        return (x0, y0, x1, y1);
    }

    /// <summary>Share of the pixels in the rectangle that stand out from its most common brightness (glyph strokes on a ground).</summary>
    public float InkShare(RectF canvas)
    {
        var (x0, y0, x1, y1) = Pixels(canvas);
        var histogram = new int[32];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) histogram[Math.Min(31, (int)(Luma(x, y) * 32))]++;
        float ground = (Array.IndexOf(histogram, histogram.Max()) + 0.5f) / 32f;
        int ink = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (Math.Abs(Luma(x, y) - ground) > 0.3f) ink++;
            }
        return all == 0 ? 0 : ink / (float)all;
    }

    public float MeanLuma() => MeanLuma(new RectF(-Image.Width / 2f, -Image.Height / 2f, Image.Width, Image.Height));

    public float MeanLuma(RectF canvas)
    {
        var (x0, y0, x1, y1) = Pixels(canvas);
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sum += Luma(x, y);
        int n = (x1 - x0) * (y1 - y0);
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>How many distinct colours (to 4 bits a channel) the picture has; a blank screen has one.</summary>
    public int ColourCount()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Image.Data.Length; i += 4)
            seen.Add((Image.Data[i] >> 4) << 8 | (Image.Data[i + 1] >> 4) << 4 | (Image.Data[i + 2] >> 4));
        return seen.Count;
    }
}
