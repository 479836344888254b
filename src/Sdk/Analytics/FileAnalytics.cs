using System.Globalization;
using System.Text;
using Engine.Core;

namespace Sdk.Analytics;

/// <summary>
/// The desktop analytics service: each event becomes a line in a file of the data folder, so a developer
/// can follow what a session sent. Events before collection is enabled are kept and written once it is.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    private readonly string _path;
    private readonly Func<double> _clock;
    private readonly ILogSink? _log;
    private readonly List<string> _held = new();
    private readonly object _gate = new();
    private volatile bool _enabled;

    public FileAnalytics(string path, Func<double> clock, ILogSink? log = null)
    {
        _path = path;
        _clock = clock;
        _log = log;
    }

    public bool CollectionEnabled => _enabled;

    public void Initialize() { }

    public void LogAppOpen() => Write("app_open");

    public void LogEvent(string name) => Write(name);

    public bool DependenciesAvailable() => true;

    public Task FixDependenciesAsync() => Task.CompletedTask;

    public void SetCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        if (!enabled) return;
        lock (_gate)
        {
            foreach (var line in _held) Append(line);
            _held.Clear();
        }
    }

    private void Write(string name)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock():0.000}\t{name}");
        lock (_gate)
        {
            if (_enabled) Append(line); else _held.Add(line);
        }
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stops the game; the event is lost.
            _log?.Warning($"analytics: could not write to {_path}: {e.Message}");
        }
    }
}
