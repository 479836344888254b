using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A content folder whose server never answers: its content.json is a named pipe that nobody writes, so the
/// server's read of it waits. Disposing ends the wait (the reader sees an empty file) and deletes the folder.
/// </summary>
public sealed class SilentContent : IDisposable
{
    private const int WriteOnly = 1, NonBlocking = 0x800;

    public SilentContent()
    {
        Dir = Directory.CreateTempSubdirectory("desktop-silent-content-").FullName;
        Assert.Equal(0, MakeFifo(Path.Combine(Dir, "content.json"), Convert.ToUInt32("644", 8)));
    }

    public string Dir { get; }

    public void Dispose()
    {
        // Fails (nobody reading) or opens and closes at once: a reader waiting meanwhile reads nothing and goes on.
        int fd = Open(Path.Combine(Dir, "content.json"), WriteOnly | NonBlocking);
        if (fd >= 0) Close(fd);
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, uint mode);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
