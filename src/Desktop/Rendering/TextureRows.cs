using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>Strips of premultiplied rows written into a texture's own storage, each where it belongs.</summary>
internal sealed class TextureRows(Texture2D texture) : IRowSink
{
    public void Write(int top, int rows, byte[] strip) =>
        texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, top, texture.Width, rows), strip, 0, rows * texture.Width * 4);

    /// <summary>Transparent over the whole texture, over whatever was written.</summary>
    public void Clear(int height)
    {
        int per = Premultiplied.RowsPerStrip(texture.Width);
        var zeros = new byte[per * texture.Width * 4];
        for (int top = 0; top < height; top += per) Write(top, Math.Min(per, height - top), zeros);
    }
}
