using Engine.Core;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>
/// Sends ASP.NET Core's warnings and errors to the game's log; anything quieter is dropped. A message that
/// repeats (a flood of refused connections) is written once per burst: the first of its kind, and then
/// nothing of that kind until it has been quiet for <see cref="BurstGap"/>, when the next line says how many
/// were left out.
/// </summary>
internal sealed class LogSinkLoggerProvider(ILogSink sink, TimeProvider? time = null) : ILoggerProvider
{
    public static readonly TimeSpan BurstGap = TimeSpan.FromSeconds(10);

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Dictionary<(string Category, int EventId), Burst> _bursts = new();

    public ILogger CreateLogger(string categoryName) => new SinkLogger(this, categoryName);

    public void Dispose() { }

    private sealed class Burst
    {
        public long LastSeen;
        public int Left;
    }

    /// <summary>The line to write for this event, or null while its burst goes on.</summary>
    private string? Admit(string category, EventId eventId, string line)
    {
        // Events without an id are each their own kind.
        if (eventId.Id == 0) return line;
        long now = _time.GetTimestamp();
        lock (_bursts)
        {
            if (_bursts.TryGetValue((category, eventId.Id), out var burst) && _time.GetElapsedTime(burst.LastSeen, now) < BurstGap)
            {
                burst.LastSeen = now;
                burst.Left++;
                return null;
            }
            int left = burst?.Left ?? 0;
            _bursts[(category, eventId.Id)] = new Burst { LastSeen = now };
            return left > 0 ? $"{line} ({left} more like the last one were not logged)" : line;
        }
    }

    private sealed class SinkLogger(LogSinkLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string line = $"content server: {category}: {formatter(state, exception)}";
            if (exception != null) line += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            if (owner.Admit(category, eventId, line) is not { } admitted) return;
            if (logLevel == LogLevel.Warning) owner._sink.Warning(admitted);
            else owner._sink.Error(admitted);
        }
    }

    private readonly ILogSink _sink = sink;
}
