using Engine.Core;

namespace ContentServer.Tests;

/// <summary>Keeps log lines; the server logs from its own threads, hence the lock.</summary>
public sealed class ConcurrentLog : ILogSink
{
    private readonly List<string> _lines = new();

    public void Info(string message) => Add("I " + message);
    public void Warning(string message) => Add("W " + message);
    public void Error(string message) => Add("E " + message);

    public string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Has(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    private void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }
}
