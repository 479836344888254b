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
