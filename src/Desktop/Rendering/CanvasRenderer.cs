using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list into the canvas render target (one pixel a canvas unit) with a sprite batch.
/// Each rectangle goes through its command's transform and the canvas-to-target flip; rotation and
/// scale are taken apart into what the sprite batch can draw.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontSystem? _fonts;
    private readonly FontTextMeasurer? _measurer;
    private readonly MappedFontSource? _mappedFont;
    private readonly Texture2D _white;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private XRectangle _currentClip;
    private DrawCommand[] _last = [];
    private int _lastCount;
    private bool _hasLast;

    /// <param name="font">the font for every text, disposed with the renderer; null draws no text</param>
    public CanvasRenderer(GraphicsDevice device, IFontSource? font, ILogSink log)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = new TextureCache(device);
        if (font != null)
        {
            // The software renderer keeps every page whole in memory from the start, so pages are small and
            // another is started only when one is full (a case's letters fit in one).
            _fonts = new FontSystem(new FontSystemSettings
            {
                TextureWidth = FontPageSize, TextureHeight = FontPageSize, FontLoader = new OpenedFont(font),
            });
            // The font system adds what its loader makes of the bytes it is given; ours is read in place, so
            // there are no bytes to hand over.
            _fonts.AddFont([]);
            _mappedFont = font as MappedFontSource;
            _measurer = new FontTextMeasurer(_fonts);
        }
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XColor.White });
    }

    public TextureCache Textures => _textures;

    /// <summary>The side of a page of the font atlas, in pixels.</summary>
    public const int FontPageSize = 512;

    /// <summary>Pages of the font atlas made so far.</summary>
    public int FontPages => _fonts?.Atlases.Count ?? 0;

    /// <summary>Lays text out as this renderer draws it; null when there is no font.</summary>
    public FontTextMeasurer? TextMeasurer => _measurer;

    private static XRectangle FullTarget => new(0, 0, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight);

    /// <summary>
    /// Whether the target holds <paramref name="list"/> drawn already: the last list rendered had the same
    /// commands. The pictures in it count as drawn this frame.
    /// </summary>
    public bool ShowsAlready(DrawList list)
    {
        var items = list.Items;
        if (!_hasLast || items.Length != _lastCount) return false;
        for (int i = 0; i < items.Length; i++)
            if (!Same(items[i], _last[i])) return false;
        MarkDrawn(items, LastCover(items));
        _textures.EndFrame();
        return true;
    }

    /// <summary>
    /// Draws one invisible point in each of the drawing states a frame uses, into the render target that is
    /// currently set, so that the driver has made their programs before the first frame needs them (the
    /// software renderer compiles each on first use).
    /// </summary>
    public void WarmUp()
    {
        _device.ScissorRectangle = FullTarget;
        foreach (var blend in new[] { BlendState.Opaque, BlendState.AlphaBlend })
        {
            Begin(blend);
            _batch.Draw(_white, XVector2.Zero, XColor.Transparent);
            _batch.End();
        }
    }

    /// <summary>Draws <paramref name="list"/> into the render target that is currently set.</summary>
    public void Render(DrawList list)
    {
        // What this frame draws counts as drawn before the sweep: the pictures that left the screen (or are
        // hidden under a full-canvas cover) go before the new ones are uploaded, rather than after.
        var items = list.Items;
        LearnCoverOpacity(items);
        int from = LastCover(items);
        MarkDrawn(items, from);
        _textures.EndFrame();
        Remember(list);
        _currentClip = FullTarget;
        _device.ScissorRectangle = _currentClip;
        // What an opaque full-canvas picture covers is never seen: start at the last such one, and write
        // it without blending (there is nothing under it to blend with).
        bool opaqueFirst = from > 0 || (items.Length > 0 && Covers(items[0]));
        Begin(opaqueFirst ? BlendState.Opaque : BlendState.AlphaBlend);
        for (int i = from; i < items.Length; i++)
        {
            if (opaqueFirst && i == from + 1)
            {
                _batch.End();
                Begin();
            }
            var cmd = items[i];
            // A cover waiting at alpha 0 to catch taps shows nothing.
            if (cmd.Color.A <= 0f) continue;
            // Dimmers stacked on one another (two dialogs' shades) are one fill of their combined alpha.
            while (cmd.Kind == DrawKind.Fill && i + 1 < items.Length && SameFill(cmd, items[i + 1]))
                cmd.Color = cmd.Color.WithAlpha(1f - (1f - cmd.Color.A) * (1f - Math.Clamp(items[++i].Color.A, 0f, 1f)));
            var clip = cmd.Clip is { } c ? ClipToTarget(c) : FullTarget;
            if (clip != _currentClip)
            {
                _batch.End();
                _currentClip = clip;
                _device.ScissorRectangle = clip;
                Begin();
            }
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            var m = cmd.Transform * CanvasViewport.CanvasToTarget;
            switch (cmd.Kind)
            {
                case DrawKind.Fill:
                    DrawQuad(_white, new XRectangle(0, 0, 1, 1), cmd.Rect, m, ToXna(cmd.Color));
                    break;
                case DrawKind.Sprite:
                    DrawSprite(cmd, m);
                    break;
                case DrawKind.SlicedSprite:
                    DrawSliced(cmd, m);
                    break;
                case DrawKind.Text:
                    DrawText(cmd, m);
                    break;
            }
        }
        _batch.End();
        _device.ScissorRectangle = FullTarget;
        _measurer?.TrimCaches();
        _mappedFont?.LetGo();
        _textures.EndFrame();
    }

    // Only what shows counts: a screen left under an opaque one (or a cover at alpha 0) may leave the GPU
    // even while the frame on top stays the same.
    private void MarkDrawn(ReadOnlySpan<DrawCommand> items, int from)
    {
        for (int i = from; i < items.Length; i++)
            if (items[i].Sprite is { } sprite && items[i].Color.A > 0f) _textures.MarkDrawn(sprite.Texture, items[i].Effect > 0.001f);
    }

    private static readonly RectF CanvasBounds = new(-CanvasViewport.CanvasWidth / 2f, -CanvasViewport.CanvasHeight / 2f,
        CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight);

    internal static int LastCover(ReadOnlySpan<DrawCommand> items)
    {
        for (int i = items.Length - 1; i > 0; i--)
            if (Covers(items[i])) return i;
        return 0;
    }

    /// <summary>
    /// A new screen's background is seen for the first time before its pixels have been looked at: read
    /// them now (they are about to be uploaded anyway), so that the screen it covers is not drawn, and
    /// uploaded again, underneath it in its first frame.
    /// </summary>
    private void LearnCoverOpacity(ReadOnlySpan<DrawCommand> items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            if (!SpansCanvas(items[i]) || items[i].Kind is not (DrawKind.Sprite or DrawKind.SlicedSprite)) continue;
            if (items[i].Sprite is not { IsEmpty: false } sprite) continue;
            if (sprite.Texture.IsOpaque == null) _textures.LearnOpacity(sprite.Texture);
            if (sprite.Texture.IsOpaque == true) return;
        }
    }

    private static bool Covers(in DrawCommand cmd)
    {
        bool opaque = cmd.Kind switch
        {
            DrawKind.Fill => true,
            DrawKind.Sprite or DrawKind.SlicedSprite => cmd.Sprite is { IsEmpty: false } s && s.Texture.IsOpaque == true,
            _ => false,
        };
        return opaque && SpansCanvas(cmd);
    }

    private static bool SpansCanvas(in DrawCommand cmd)
    {
        if (cmd.Clip != null || cmd.Color.A < 1f || cmd.Effect > 0.001f || cmd.Transform.M12 != 0 || cmd.Transform.M21 != 0) return false;
        var a = NVector2.Transform(new NVector2(cmd.Rect.X, cmd.Rect.Y), cmd.Transform);
        var b = NVector2.Transform(new NVector2(cmd.Rect.XMax, cmd.Rect.YMax), cmd.Transform);
        return Math.Min(a.X, b.X) <= CanvasBounds.X && Math.Max(a.X, b.X) >= CanvasBounds.XMax
            && Math.Min(a.Y, b.Y) <= CanvasBounds.Y && Math.Max(a.Y, b.Y) >= CanvasBounds.YMax;
    }

    private void Remember(DrawList list)
    {
        var items = list.Items;
        if (_last.Length < items.Length) _last = new DrawCommand[Math.Max(items.Length, _last.Length * 2)];
        items.CopyTo(_last);
        _lastCount = items.Length;
        _hasLast = true;
    }

    internal static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Transform == b.Transform && a.Rect == b.Rect && a.Color == b.Color
        && ReferenceEquals(a.Sprite, b.Sprite) && a.Uv == b.Uv && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.Wrap == b.Wrap && a.LineSpacing == b.LineSpacing
        && a.Effect == b.Effect && a.Clip == b.Clip;

    private static bool SameFill(in DrawCommand a, in DrawCommand b) =>
        b.Kind == DrawKind.Fill && a.Rect == b.Rect && a.Transform == b.Transform && a.Clip == b.Clip
        && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B;

    private void Begin(BlendState? blend = null) =>
        _batch.Begin(SpriteSortMode.Deferred, blend ?? BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);

    /// <summary>Straight alpha in, premultiplied out.</summary>
    public static XColor ToXna(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    private static XRectangle ClipToTarget(RectF clip)
    {
        var a = NVector2.Transform(new NVector2(clip.X, clip.YMax), CanvasViewport.CanvasToTarget);
        var b = NVector2.Transform(new NVector2(clip.XMax, clip.Y), CanvasViewport.CanvasToTarget);
        int x0 = Math.Clamp((int)MathF.Floor(a.X), 0, CanvasViewport.CanvasWidth);
        int y0 = Math.Clamp((int)MathF.Floor(a.Y), 0, CanvasViewport.CanvasHeight);
        int x1 = Math.Clamp((int)MathF.Ceiling(b.X), 0, CanvasViewport.CanvasWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(b.Y), 0, CanvasViewport.CanvasHeight);
        return new XRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawSprite(in DrawCommand cmd, NMatrix m)
    {
        if (cmd.Sprite is not { } sprite || sprite.IsEmpty) return;
        // The blurred copy first: a picture that first appears with the effect then needs one decode for both copies.
        var blurred = cmd.Effect > 0.001f ? _textures.GetBlurred(sprite.Texture) : null;
        var tex = _textures.Get(sprite.Texture);
        var src = SourceRect(sprite, cmd.Uv);
        var color = ToXna(cmd.Color);
        DrawQuad(tex, src, cmd.Rect, m, color);
        if (blurred != null) DrawQuad(blurred, Reduced(src, tex, blurred), cmd.Rect, m, color * Math.Clamp(cmd.Effect, 0, 1));
    }

    // The blurred copy is smaller than the picture: the same part of it, stretched over the same rectangle.
    private static XRectangle Reduced(XRectangle src, Texture2D whole, Texture2D small)
    {
        if (small.Width == whole.Width && small.Height == whole.Height) return src;
        int x0 = (int)MathF.Round(src.X * (float)small.Width / whole.Width), x1 = (int)MathF.Round(src.Right * (float)small.Width / whole.Width);
        int y0 = (int)MathF.Round(src.Y * (float)small.Height / whole.Height), y1 = (int)MathF.Round(src.Bottom * (float)small.Height / whole.Height);
        return new XRectangle(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    private static XRectangle SourceRect(Sprite sprite, RectF uv)
    {
        var r = sprite.Region;
        if (uv.Width > 0 && uv.Height > 0)
            r = new RectF(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height, uv.Width * r.Width, uv.Height * r.Height);
        return new XRectangle((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));
    }

    private void DrawSliced(in DrawCommand cmd, NMatrix m)
    {
        if (cmd.Sprite is not { } sprite || sprite.IsEmpty) return;
        var (bl, bb, br, bt) = sprite.Border;
        if (bl <= 0 && bb <= 0 && br <= 0 && bt <= 0)
        {
            DrawSprite(cmd, m);
            return;
        }
        var tex = _textures.Get(sprite.Texture);
        var color = ToXna(cmd.Color);
        var rect = cmd.Rect;
        var reg = sprite.Region;

        // Borders keep their size in canvas units unless the rectangle is too small for them.
        float sx = Math.Min(1, rect.Width / Math.Max(1e-3f, bl + br));
        float sy = Math.Min(1, rect.Height / Math.Max(1e-3f, bb + bt));
        float l = bl * sx, r = br * sx, b = bb * sy, t = bt * sy;

        // Columns and rows of the destination (local, y up) and of the source (texture pixels, y down).
        ReadOnlySpan<float> dx = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        ReadOnlySpan<float> dy = [rect.YMax, rect.YMax - t, rect.Y + b, rect.Y];
        ReadOnlySpan<float> sxs = [reg.X, reg.X + bl, reg.XMax - br, reg.XMax];
        ReadOnlySpan<float> sys = [reg.Y, reg.Y + bt, reg.YMax - bb, reg.YMax];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row] - dy[row + 1];
                int sw = (int)MathF.Round(sxs[col + 1] - sxs[col]), sh = (int)MathF.Round(sys[row + 1] - sys[row]);
                if (w <= 0.01f || h <= 0.01f || sw <= 0 || sh <= 0) continue;
                var src = new XRectangle((int)MathF.Round(sxs[col]), (int)MathF.Round(sys[row]), sw, sh);
                // A stretched piece sampled up to its edge blends in the neighbouring border's texels;
                // stepping one texel inside keeps the border colour out of the middle.
                if (col == 1 && sw > 2) { src.X += 1; src.Width -= 2; }
                if (row == 1 && sh > 2) { src.Y += 1; src.Height -= 2; }
                DrawQuad(tex, src, new RectF(dx[col], dy[row + 1], w, h), m, color);
            }
    }

    /// <summary>
    /// Draws <paramref name="src"/> of <paramref name="tex"/> over <paramref name="local"/> (y up) taken to
    /// target pixels by <paramref name="m"/>. A mirrored transform is drawn from the opposite corner, flipped.
    /// </summary>
    private void DrawQuad(Texture2D tex, XRectangle src, RectF local, NMatrix m, XColor color)
    {
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0) return;
        var topLeft = NVector2.Transform(new NVector2(local.X, local.YMax), m);
        var right = NVector2.TransformNormal(new NVector2(local.Width, 0), m);
        var down = NVector2.TransformNormal(new NVector2(0, -local.Height), m);
        float rw = right.Length(), dh = down.Length();
        if (rw < 1e-4f || dh < 1e-4f) return;

        float rotation = MathF.Atan2(right.Y, right.X);
        var effects = SpriteEffects.None;
        var origin = topLeft;
        if (right.X * down.Y - right.Y * down.X < 0)
        {
            origin = topLeft + down;
            effects = SpriteEffects.FlipVertically;
        }
        var scale = new XVector2(rw / src.Width, dh / src.Height);
        _batch.Draw(tex, new XVector2(origin.X, origin.Y), src, color, rotation, XVector2.Zero, scale, effects, 0);
    }

    private void DrawText(in DrawCommand cmd, NMatrix m)
    {
        if (_measurer == null || string.IsNullOrEmpty(cmd.Text) || cmd.Color.A <= 0) return;
        var font = _measurer.Font(cmd.FontSize);
        var rect = cmd.Rect;
        var lines = _measurer.Layout(cmd.Text, cmd.FontSize, rect.Width, cmd.Wrap);

        float lineHeight = _measurer.LineHeight(cmd.FontSize, cmd.LineSpacing);
        float total = lineHeight * lines.Count;
        float top = cmd.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.YMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + total,
            _ => rect.Y + rect.Height / 2 + total / 2,
        };

        var right = NVector2.TransformNormal(NVector2.UnitX, m);
        var down = NVector2.TransformNormal(-NVector2.UnitY, m);
        float rotation = MathF.Atan2(right.Y, right.X);
        var scale = new XVector2(right.Length(), down.Length());
        if (scale.X < 1e-4f || scale.Y < 1e-4f) return;
        var color = ToXna(cmd.Color);

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float w = _measurer.Width(cmd.FontSize, line);
            float left = cmd.Align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.XMax - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var p = NVector2.Transform(new NVector2(left, top - i * lineHeight), m);
            font.DrawText(_batch, line, new XVector2(p.X, p.Y), color, rotation, XVector2.Zero, scale);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts?.Dispose();
        _white.Dispose();
        _scissor.Dispose();
        _batch.Dispose();
    }
}

/// <summary>Hands the font system a font that is open already.</summary>
internal sealed class OpenedFont(IFontSource font) : IFontLoader
{
    public IFontSource Load(byte[] data) => font;
}
