/*
 * Appends one tab-separated line per event to a local file, stamped by the supplied clock. Connect
 * only counts calls, and SendEvent uses that count to warn about early events, which are still
 * written.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Sdk.Attribution;

/// <summary>The desktop attribution service: each event becomes a line "time, name" in a file of the data folder.</summary>
public sealed class FileAttribution : IAttribution
{
    private readonly string _path;
    private readonly Func<double> _clock;
    private readonly ILogSink _log;

    public FileAttribution(string path, Func<double> clock, ILogSink log)
    {
        _path = path;
        _clock = clock;
        _log = log;
    }

    public int Connections { get; private set; }

    public void Connect(string apiKey)
    {
        Connections++;
        if (string.IsNullOrEmpty(apiKey)) _log.Warning("attribution: connecting without an API key");
    }

    public void SendEvent(string name)
    {
        if (Connections == 0) _log.Warning($"attribution: event {name} before the service was connected");
        // The invariant culture keeps a decimal point on every system: 12.5 is written as 12.500.
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock():0.000}\t{name}\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write loses the event but does not reach the caller.
            _log.Warning($"attribution: could not write {name} to {_path}: {e.Message}");
        }
    }
}
