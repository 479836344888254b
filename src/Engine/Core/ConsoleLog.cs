namespace Engine.Core;

/// <summary>Log lines to the console only; hosts use the file log of the platform layer.</summary>
public sealed class ConsoleLog : ILogSink
{
    public void Info(string message) => Console.WriteLine(message);
    public void Warning(string message) => Console.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
