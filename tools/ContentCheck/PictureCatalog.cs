using Engine.Assets;
using StbImageSharp;

namespace ContentCheck;

/// <summary>
/// The packaged pictures, looked up the way the game does: folder + name with every ".png" removed, and
/// decoded as the game decodes them, so that a picture the checker passes is one the game can show.
/// </summary>
public sealed class PictureCatalog
{
    private readonly string _root;
    private readonly Dictionary<string, ((int Width, int Height)? Size, string? Problem)> _pictures = new(StringComparer.Ordinal);

    public PictureCatalog(string assetsRoot)
    {
        _root = Path.GetFullPath(assetsRoot);
    }

    public string Root => _root;

    /// <summary>The picture's size in pixels, or null when it is not packaged or cannot be shown.</summary>
    public (int Width, int Height)? Find(string folder, string contentName) => Look(folder, contentName).Size;

    /// <summary>Why a packaged picture cannot be shown; null when it can, or when it is not packaged at all.</summary>
    public string? Problem(string folder, string contentName) => Look(folder, contentName).Problem;

    private ((int Width, int Height)? Size, string? Problem) Look(string folder, string contentName)
    {
        var name = contentName.Replace(".png", "", StringComparison.Ordinal);
        var relative = folder + name + ".png";
        if (_pictures.TryGetValue(relative, out var known))
            return known;

        ((int, int)?, string?) result = (null, null);
        var path = Path.GetFullPath(Path.Combine(_root, relative));
        // A name from content must never reach outside the packaged folder.
        var inside = path.StartsWith(Path.GetFullPath(Path.Combine(_root, folder)), StringComparison.Ordinal);
        if (inside && name.Length > 0 && File.Exists(path))
        {
            try
            {
                result = Decode(File.ReadAllBytes(path));
            }
            catch (IOException e)
            {
                result = (null, "cannot read the file: " + e.Message);
            }
        }
        _pictures[relative] = result;
        return result;
    }

    private static ((int, int)?, string?) Decode(byte[] bytes)
    {
        if (PictureCheck.Problem(bytes) is { } problem)
            return (null, problem);
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return ((image.Width, image.Height), null);
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with a bare Exception.
            return (null, PictureCheck.Reason(bytes, e));
        }
    }
}
