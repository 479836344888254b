using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Environment variables that native libraries (SDL, OpenAL) read with getenv: .NET's own setter on Unix
/// changes only the managed copy, so these go through libc.
/// </summary>
public static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    private const int MmapThreshold = -3;

    /// <summary>
    /// Large native blocks (the GL driver's copies of pictures, which software GL keeps in process memory)
    /// are mapped one by one and go back to the system when freed. By default the C library raises that
    /// threshold after the first such free, and a picture let go later stays in the process's heap.
    /// </summary>
    public static void ReturnLargeBlocksWhenFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own rules apply.
        }
    }

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) SetEnv(name, value, 1);
    }

    /// <summary>
    /// On a Linux machine with no display server, SDL's offscreen mode (through EGL) still gives a GL
    /// context, so scripted runs and screenshots work on a headless box.
    /// </summary>
    public static bool UseOffscreenVideoWhenHeadless()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        Set("SDL_VIDEODRIVER", "offscreen");
        return true;
    }
}
