using Engine.Rendering;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// Makes a picture from bytes that came over the network, with the decoder the packaged pictures use
/// (PNG and JPEG through StbImageSharp, straight-alpha RGBA). The size is read from the header first, so
/// a small file that claims a huge picture is refused before any pixels are allocated.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Larger than any picture the game ships or shows (the canvas is 750 × 1334).</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    public const int MaxSide = 4096;

    /// <summary>The picture as a whole-texture sprite, or null with the reason in <paramref name="error"/>.</summary>
    public static Sprite? TryDecodeSprite(byte[] bytes, string name, out string error)
    {
        var texture = TryDecode(bytes, name, out error);
        return texture == null ? null : new Sprite(texture, name);
    }

    public static Texture? TryDecode(byte[] bytes, string name, out string error)
    {
        if (bytes.Length == 0)
        {
            error = "no data";
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes, more than {MaxBytes}";
            return null;
        }
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null)
                {
                    error = "not a picture the decoder knows";
                    return null;
                }
                var (w, h) = (info.Value.Width, info.Value.Height);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
                {
                    error = $"{w}x{h} pixels, outside 1..{MaxSide} a side";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = "";
            // The file is far smaller than its pixels: a copy of it kept makes them again, so the pixels need
            // not stay in memory beside the GPU copy while the picture is shown.
            var file = bytes.ToArray();
            return new Texture(image.Width, image.Height, image.Data, () => DecodeAgain(file), name);
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with a bare Exception, at times with a message of NULs.
            error = Readable(e.Message);
            return null;
        }
    }

    private static byte[]? DecodeAgain(byte[] bytes)
    {
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data;
        }
        catch (Exception)
        {
            // It decoded once from these very bytes; the picture is then transparent rather than the game stopped.
            return null;
        }
    }

    private static string Readable(string message)
    {
        var text = new string(message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length > 0 ? text : "the picture's data is broken";
    }
}
