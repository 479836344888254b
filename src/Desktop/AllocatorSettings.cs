using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// How the C library's allocator treats large blocks, set once at start, before the window and the GL driver
/// start their threads. Software GL keeps its copies of the pictures in our process, and the picture decoder's
/// buffers are native too: blocks of megabytes, made and freed all through a case. By default glibc raises its
/// mmap threshold to the size of the first such block freed, and from then on those blocks come from the heap,
/// whose freed space stays resident (20 MiB more at the first case's peak). A fixed threshold keeps them
/// mapped one by one, so that each goes back to the system when freed.
/// </summary>
public sealed unsafe class AllocatorSettings
{
    /// <summary>glibc's mallopt parameter M_MMAP_THRESHOLD; setting it also stops the threshold's rise.</summary>
    public const int MmapThresholdParameter = -3;

    /// <summary>
    /// Blocks from this size up are mapped on their own. Below it the GL driver's 64 KiB working blocks, made
    /// and freed every frame, stay in the heap and are reused there.
    /// </summary>
    public const int LargeBlockBytes = 256 * 1024;

    private readonly Func<string, nint> _findInCLibrary;
    private int _applied;

    /// <param name="findInCLibrary">The address of a C library function by name, 0 when there is none.</param>
    public AllocatorSettings(Func<string, nint> findInCLibrary) => _findInCLibrary = findInCLibrary;

    /// <summary>The settings of this process's own C library.</summary>
    public static AllocatorSettings OfThisProcess { get; } = new(FindInOwnCLibrary);

    /// <summary>
    /// Sets the threshold the first time it is called; later calls do nothing. Returns a line for the log when
    /// the C library is glibc and refused it (the game goes on with the library's defaults), else null.
    /// </summary>
    public string? Apply()
    {
        if (Interlocked.Exchange(ref _applied, 1) == 1) return null;
        // mallopt's parameter numbers are glibc's own: another C library (musl) keeps its own rules.
        if (_findInCLibrary("gnu_get_libc_version") == 0) return null;
        nint mallopt = _findInCLibrary("mallopt");
        if (mallopt == 0) return "allocator: the C library has no mallopt; large blocks stay in its heap";
        var set = (delegate* unmanaged<int, int, int>)mallopt;
        return set(MmapThresholdParameter, LargeBlockBytes) != 0
            ? null
            : $"allocator: mallopt refused an mmap threshold of {LargeBlockBytes / 1024} KiB; large blocks stay in its heap";
    }

    private static nint FindInOwnCLibrary(string name)
    {
        // Windows and macOS have allocators of their own, which hand large blocks back as they are.
        if (!OperatingSystem.IsLinux()) return 0;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return 0;
        return NativeLibrary.TryGetExport(libc, name, out var address) ? address : 0;
    }
}
