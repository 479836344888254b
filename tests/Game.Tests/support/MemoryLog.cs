/*
 * Collects log lines in memory behind a level letter, so tests can search them; one lock covers
 * both writing and searching.
 */
using Engine.Core;

namespace Game.Tests.Support;

public sealed class MemoryLog : ILogSink
{
    private readonly object _gate = new();
    public List<string> Lines { get; } = new();

    public void Info(string message) { lock (_gate) Lines.Add("I " + message); }
    public void Warning(string message) { lock (_gate) Lines.Add("W " + message); }
    public void Error(string message) { lock (_gate) Lines.Add("E " + message); }

    public bool Has(string part)
    {
        lock (_gate) return Lines.Exists(l => l.Contains(part, StringComparison.Ordinal));
    }

    public int Count(string part)
    {
        lock (_gate) return Lines.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    public IEnumerable<string> Errors
    {
        // ToList runs inside the lock and returns a snapshot; a lazy query would read the list
        // after the lock was released.
        get { lock (_gate) return Lines.Where(l => l.StartsWith("E ", StringComparison.Ordinal)).ToList(); }
    }
}
