using StbImageSharp;

namespace ContentCheck;

/// <summary>The packaged pictures, looked up the way the game does: folder + name with every ".png" removed.</summary>
public sealed class PictureCatalog
{
    private readonly string _root;
    private readonly Dictionary<string, (int Width, int Height)?> _sizes = new(StringComparer.Ordinal);

    public PictureCatalog(string assetsRoot)
    {
        _root = Path.GetFullPath(assetsRoot);
    }

    public string Root => _root;

    /// <summary>The picture's size in pixels, or null when it is not packaged or cannot be read.</summary>
    public (int Width, int Height)? Find(string folder, string contentName)
    {
        var name = contentName.Replace(".png", "", StringComparison.Ordinal);
        var relative = folder + name + ".png";
        if (_sizes.TryGetValue(relative, out var known))
            return known;

        (int, int)? size = null;
        var path = Path.GetFullPath(Path.Combine(_root, relative));
        // A name from content must never reach outside the packaged folder.
        var inside = path.StartsWith(Path.GetFullPath(Path.Combine(_root, folder)), StringComparison.Ordinal);
        if (inside && name.Length > 0 && File.Exists(path))
        {
            try
            {
                using var stream = File.OpenRead(path);
                var info = ImageInfo.FromStream(stream);
                if (info != null)
                    size = (info.Value.Width, info.Value.Height);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"cannot read {path}: {e.Message}");
            }
        }
        _sizes[relative] = size;
        return size;
    }
}
