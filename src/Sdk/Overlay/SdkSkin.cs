using Engine.Assets;
using Engine.Rendering;

namespace Sdk.Overlay;

/// <summary>
/// The look the desktop services borrow from the game's own pop-ups: cream panels with a thin dark brown edge,
/// rounded buttons with a darker lip under them, deep red for the button that goes ahead. The panel is the
/// game's packaged pop-up picture; buttons are drawn here once per colour, since their labels vary and the
/// packaged buttons carry theirs in the picture. Every picture has a drawn stand-in, so the services still
/// look right in a run without assets.
/// </summary>
internal sealed class SdkSkin
{
    public const string PanelSprite = "Image/layer/setting/popup";
    public const string CloseSprite = "Image/layer/setting/btn_close";

    public static readonly Color Cream = Rgb(0xF5ECD7);
    public static readonly Color Ink = Rgb(0x3B2A20);
    public static readonly Color Accent = Rgb(0xA8242C);
    public static readonly Color TitleRed = Rgb(0x8E1F24);
    public static readonly Color Dim = new(0.08f, 0.05f, 0.03f, 0.6f);

    /// <summary>Below the minimum, a label is hard to read in a phone-sized window.</summary>
    public const float MinLabelSize = 28;

    /// <summary>Below the minimum, a button is hard to hit with a thumb.</summary>
    public const float MinButtonHeight = 88;

    private const int Size = 96;
    private const int Radius = 26;
    private const int Edge = 3;
    private const int Lip = 6;

    private readonly AssetStore _assets;
    private readonly Dictionary<(Color Fill, Color Line), Sprite> _rounded = new();
    private Sprite? _panel;

    public SdkSkin(AssetStore assets) => _assets = assets;

    public Sprite Panel
    {
        get
        {
            if (_panel != null) return _panel;
            var packaged = _assets.LoadSprite(PanelSprite);
            _panel = packaged.IsEmpty || packaged.Border.Left <= 0 ? Rounded(Cream, Ink, lip: false) : packaged;
            return _panel;
        }
    }

    /// <summary>The packaged round close button, or null when the picture is missing.</summary>
    public Sprite? Close
    {
        get
        {
            var sprite = _assets.LoadSprite(CloseSprite);
            return sprite.IsEmpty ? null : sprite;
        }
    }

    /// <summary>A nine-slice rounded rectangle: <paramref name="fill"/> inside a thin <paramref name="line"/> edge, with a lip of the edge colour below.</summary>
    public Sprite Button(Color fill, Color line) => Rounded(fill, line, lip: true);

    private Sprite Rounded(Color fill, Color line, bool lip)
    {
        if (lip && _rounded.TryGetValue((fill, line), out var cached)) return cached;
        int lipPx = lip ? Lip : 0;
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The face sits higher than the edge at the bottom, so the edge colour shows as a lip under it.
                float edge = Coverage(px, py, 0, 0, Size, Size, Radius);
                float face = Coverage(px, py, Edge, Edge, Size - Edge, Size - Edge - lipPx, Radius - Edge) * fill.A;
                float a = face + edge * line.A * (1 - face);
                int i = (y * Size + x) * 4;
                if (a > 0)
                {
                    float under = edge * line.A * (1 - face);
                    rgba[i] = ToByte((fill.R * face + line.R * under) / a);
                    rgba[i + 1] = ToByte((fill.G * face + line.G * under) / a);
                    rgba[i + 2] = ToByte((fill.B * face + line.B * under) / a);
                }
                rgba[i + 3] = ToByte(a);
            }
        var name = lip ? $"sdk/button/{Hex(fill)}-{Hex(line)}" : "sdk/panel";
        int border = Radius + Edge;
        var sprite = new Sprite(new Texture(Size, Size, rgba, name), name) { Border = (border, border + lipPx, border, border) };
        if (lip) _rounded[(fill, line)] = sprite;
        return sprite;
    }

    /// <summary>How much of the pixel centred at (px, py) lies inside the rounded box, softened over one pixel.</summary>
    private static float Coverage(float px, float py, float x0, float y0, float x1, float y1, float radius)
    {
        float hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        float qx = MathF.Abs(px - (x0 + hx)) - (hx - radius);
        float qy = MathF.Abs(py - (y0 + hy)) - (hy - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        float distance = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        return Math.Clamp(0.5f - distance, 0, 1);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    private static string Hex(Color c) => $"{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}";

    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}
