using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Desktop.GameServer;

/// <summary>
/// The built-in server's logging: its lines are queued from whichever thread writes them, and the main loop moves
/// them into the program's log (<see cref="BuiltInServer.DrainLog"/>), so the log is only ever written from one thread.
/// </summary>
internal sealed class QueuedLogProvider(ConcurrentQueue<(LogLevel Level, string Line)> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new QueuedLogger(lines);

    public void Dispose() { }

    private sealed class QueuedLogger(ConcurrentQueue<(LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = formatter(state, exception);
            if (exception is not null)
                line += $" ({exception.GetType().Name}: {exception.Message})";
            lines.Enqueue((logLevel, line));
        }
    }
}
