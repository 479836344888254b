namespace Desktop.Tests.Window;

/// <summary>A table of cases that open the real window; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopProcess.CanOpenWindow)
            Skip = "no DISPLAY and no EGL for SDL's offscreen mode: run under xvfb-run, or install libegl1 libegl-mesa0";
    }
}
