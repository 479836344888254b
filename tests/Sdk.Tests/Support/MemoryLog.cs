/*
 * Keeps log lines in memory, each prefixed with a letter for its level, for tests to search by
 * case-sensitive substring.
 */
using Engine.Core;

namespace Sdk.Tests.Support;

public sealed class MemoryLog : ILogSink
{
    public List<string> Lines { get; } = new();
    public void Info(string message) => Lines.Add("I " + message);
    public void Warning(string message) => Lines.Add("W " + message);
    public void Error(string message) => Lines.Add("E " + message);
    public bool Has(string part) => Lines.Exists(l => l.Contains(part, StringComparison.Ordinal));
}
