using System.Text;
using Engine.Core;

namespace Sdk.Share;

/// <summary>The desktop share sheet: logs what would be shared and leaves it in "share.txt" of the data folder, text then link.</summary>
public sealed class FileShareSheet : IShareSheet
{
    public const string FileName = "share.txt";

    private readonly string _path;
    private readonly ILogSink _log;

    public FileShareSheet(string dataDir, ILogSink log)
    {
        _path = Path.Combine(dataDir, FileName);
        _log = log;
    }

    public bool Share(string text, string? link = null)
    {
        _log.Info(link == null ? $"share: {text}" : $"share: {text} {link}");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(_path, link == null ? text + "\n" : text + "\n" + link + "\n", new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"share: could not write {_path}: {e.Message}");
            return false;
        }
    }
}
