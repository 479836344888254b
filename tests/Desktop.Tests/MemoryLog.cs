using Engine.Core;

namespace Desktop.Tests;

/// <summary>A log that keeps its lines for the test to read.</summary>
public sealed class MemoryLog : ILogSink
{
    private readonly object _gate = new();
    public List<string> Infos { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<string> Errors { get; } = new();

    public void Info(string message) { lock (_gate) Infos.Add(message); }
    public void Warning(string message) { lock (_gate) Warnings.Add(message); }
    public void Error(string message) { lock (_gate) Errors.Add(message); }
}
