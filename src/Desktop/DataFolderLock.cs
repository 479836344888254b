namespace Desktop;

/// <summary>
/// One game per data folder: a lock file held open, exclusively, for the life of the process. Two games
/// on one folder would overwrite each other's saves; the system lets go of the lock when the process
/// dies, however it dies, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Null with the reason when another game holds <paramref name="folder"/> or the lock cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} is in use by another game window (close it first, or pass another --data-dir): {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
