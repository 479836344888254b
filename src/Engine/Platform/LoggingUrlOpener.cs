using Engine.Core;

namespace Engine.Platform;

/// <summary>For headless runs: notes the address instead of opening it.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly ILogSink _log;
    public LoggingUrlOpener(ILogSink log) => _log = log;
    public List<Uri> Opened { get; } = new();

    public void Open(Uri address)
    {
        Opened.Add(address);
        _log.Info("open address: " + address);
    }
}
