using System.Text;

namespace Engine.Platform;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it, are flushed to the
/// disk, and the temporary file is then renamed over the old one. A crash or a kill at any moment leaves
/// either the old file or the new one. Each write has a temporary name of its own, so two writers never
/// share one.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static long _sequence;

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. On failure the temporary file is removed,
    /// <paramref name="path"/> keeps what it held, and the exception goes to the caller.
    /// </summary>
    public static void Write(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// Writes to <paramref name="path"/> what <paramref name="write"/> puts into the stream it is given (an
    /// encoder that writes as it goes), whole or not at all, as <see cref="Write(string, byte[])"/> does.
    /// </summary>
    /// <param name="durable">false: not waited onto the disk first, for a file that is cheap to make again
    /// (a screenshot); readers and a killed process still never see half of it</param>
    public static void Write(string path, Action<Stream> write, bool durable = true)
    {
        var temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _sequence)}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                // Without this a power cut after the rename can leave an empty file under the old name.
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes temporary files that a killed writer left beside <paramref name="path"/>. Only for a caller
    /// that knows no other writer is at work on the folder (the game holds the data folder's lock).
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + "*" + TempSuffix))
                if (TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; the next start tries again.
        }
        return removed;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
