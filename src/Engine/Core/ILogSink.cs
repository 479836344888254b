namespace Engine.Core;

/// <summary>The platform log: info, warning and error lines.</summary>
public interface ILogSink
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
