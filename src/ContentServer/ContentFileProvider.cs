using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace ContentServer;

/// <summary>
/// The content folder as the static file middleware sees it: plain files only, no listing, no hidden files,
/// and nothing reached through a link that leads out of the folder. A link whose target stays inside is served
/// as the file it leads to (its own size would otherwise be taken for the file's).
/// </summary>
internal sealed class ContentFileProvider : IFileProvider, IDisposable
{
    private readonly string _root;
    private readonly PhysicalFileProvider _files;

    internal ContentFileProvider(string root)
    {
        string full = Path.GetFullPath(root);
        // A content folder that is itself a link is fine; what counts is where it points.
        if (new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
            full = Path.GetFullPath(target.FullName);
        _root = Path.TrimEndingDirectorySeparator(full);
        _files = new PhysicalFileProvider(_root, ExclusionFilters.Sensitive);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        string? relative = Relative(subpath);
        if (relative == null) return new NotFoundFileInfo(subpath);
        string? resolved = Resolve(relative, 0);
        if (resolved == null) return new NotFoundFileInfo(subpath);
        if (resolved == Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar)))
        {
            IFileInfo info = _files.GetFileInfo(relative);
            return info.Exists && !info.IsDirectory ? info : new NotFoundFileInfo(subpath);
        }
        var target = new FileInfo(resolved);
        return target.Exists ? new PhysicalFileInfo(target) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => _files.Dispose();

    /// <summary>The request path as folder-relative segments, or null for anything that is not a plain name.</summary>
    internal static string? Relative(string subpath)
    {
        string[] segments = subpath.TrimStart('/').Split('/');
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || segment[0] == '.') return null;
            foreach (char c in segment)
                if (c == '\\' || c == ':' || char.IsControl(c)) return null;
        }
        return string.Join('/', segments);
    }

    private const int MaxLinks = 16;

    /// <summary>
    /// The full path the folder-relative path leads to, every link on the way followed (a link's target is
    /// walked again from the folder, so a link inside a linked target is followed too); null when any step
    /// leaves the folder, a link is broken, or links go round.
    /// </summary>
    private string? Resolve(string relative, int links)
    {
        string current = _root;
        foreach (string segment in relative.Split('/', '\\'))
        {
            string next = Path.Combine(current, segment);
            var entry = new FileInfo(next);
            if (entry.LinkTarget != null)
            {
                if (++links > MaxLinks) return null;
                string target = Path.GetFullPath(entry.LinkTarget, current);
                if (!IsUnderRoot(target)) return null;
                string? followed = Resolve(Path.GetRelativePath(_root, target), links);
                if (followed == null) return null;
                next = followed;
            }
            current = next;
        }
        return current;
    }

    private bool IsUnderRoot(string path)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.Length > _root.Length
            && path.StartsWith(_root, comparison)
            && (path[_root.Length] == Path.DirectorySeparatorChar || path[_root.Length] == Path.AltDirectorySeparatorChar);
    }
}
