namespace Desktop.Tests.Window;

/// <summary>
/// A test that opens the real window: under an X server (DISPLAY, e.g. xvfb-run) or, without one, in
/// SDL's offscreen mode through EGL. Skipped only when the machine has neither.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProcess.CanOpenWindow)
            Skip = "no DISPLAY and no EGL for SDL's offscreen mode: run under xvfb-run, or install libegl1 libegl-mesa0";
    }
}
