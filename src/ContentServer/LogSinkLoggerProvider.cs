using Engine.Core;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>Sends ASP.NET Core's warnings and errors to the game's log; anything quieter is dropped.</summary>
internal sealed class LogSinkLoggerProvider(ILogSink sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName);

    public void Dispose() { }

    private sealed class SinkLogger(ILogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string line = $"content server: {category}: {formatter(state, exception)}";
            if (exception != null) line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            if (logLevel == LogLevel.Warning) sink.Warning(line);
            else sink.Error(line);
        }
    }
}
