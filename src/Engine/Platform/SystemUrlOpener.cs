using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Opens an http or https address in the user's browser. The address goes to the system's opener as one
/// argument, never through a shell, so text from the content document cannot become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILogSink _log;
    private readonly Func<ProcessStartInfo, IDisposable?> _start;

    public SystemUrlOpener(ILogSink log) : this(log, info => Process.Start(info)) { }

    internal SystemUrlOpener(ILogSink log, Func<ProcessStartInfo, IDisposable?> start)
    {
        _log = log;
        _start = start;
    }

    public void Open(Uri address)
    {
        var info = StartInfoFor(address, CurrentOs());
        if (info == null)
        {
            _log.Warning("open address refused (only http and https): " + address.OriginalString);
            return;
        }
        try
        {
            using var process = _start(info);
            _log.Info("open address: " + address.AbsoluteUri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"could not open {address.AbsoluteUri}: {e.Message}");
        }
    }

    internal enum Os { Linux, MacOs, Windows }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    /// <summary>How to open <paramref name="address"/> on <paramref name="os"/>; null when it may not be opened.</summary>
    internal static ProcessStartInfo? StartInfoFor(Uri address, Os os)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return null;
        // The escaped form: no spaces, quotes or control characters reach the opener.
        var text = address.AbsoluteUri;
        switch (os)
        {
            case Os.Windows:
                // The shell's URL association opens it; the address is the document, not a command line.
                return new ProcessStartInfo(text) { UseShellExecute = true };
            case Os.MacOs:
                return WithArgument("open", text);
            default:
                return WithArgument("xdg-open", text);
        }
    }

    private static ProcessStartInfo WithArgument(string program, string argument)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(argument);
        return info;
    }
}
