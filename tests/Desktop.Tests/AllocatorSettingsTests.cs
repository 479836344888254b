using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The allocator's settings at start: made once, and a C library without them is left as it is.</summary>
public sealed class AllocatorSettingsTests
{
    private delegate int MallOpt(int parameter, int value);

    [Theory]
    // a glibc, its mallopt and what mallopt answers → the calls it gets, whether a line is logged
    [InlineData(true, true, 1, 1, false)]
    [InlineData(true, true, 0, 1, true)] // refused: said once, and the game goes on
    [InlineData(true, false, 1, 0, true)] // a glibc without mallopt
    [InlineData(false, true, 1, 0, false)] // another C library (musl): glibc's parameter numbers mean nothing there
    [InlineData(false, false, 1, 0, false)] // Windows, macOS: nothing found
    public void The_threshold_is_set_once_and_only_where_glibc_takes_it(bool glibc, bool hasMallopt, int answer, int calls, bool logged)
    {
        var made = new List<(int, int)>();
        MallOpt fake = (parameter, value) =>
        {
            made.Add((parameter, value));
            return answer;
        };
        nint address = Marshal.GetFunctionPointerForDelegate(fake);
        var settings = new AllocatorSettings(name => name switch
        {
            "gnu_get_libc_version" when glibc => 1,
            "mallopt" when hasMallopt => address,
            _ => 0,
        });

        string? first = settings.Apply();
        string? second = settings.Apply();
        GC.KeepAlive(fake);

        Assert.Equal(calls, made.Count);
        Assert.All(made, call => Assert.Equal((AllocatorSettings.MmapThresholdParameter, AllocatorSettings.LargeBlockBytes), call));
        Assert.Equal(logged, first != null);
        Assert.Null(second);
    }

    [Fact]
    public void This_process_takes_its_settings_without_a_word()
    {
        // The test host's own C library: glibc here takes them, any other is left alone; either way no line.
        Assert.Null(AllocatorSettings.OfThisProcess.Apply());
        Assert.Null(AllocatorSettings.OfThisProcess.Apply());
    }
}
