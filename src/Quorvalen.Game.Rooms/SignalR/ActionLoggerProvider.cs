/*
 * Turns log entries into lines such as "[Warning] category: message" and hands them to one
 * callback, which the loggers made here share along with the minimum level.
 */
using Microsoft.Extensions.Logging;

namespace Quorvalen.Game.Rooms.SignalR;

/// <summary>Sends log lines of at least a given level to a plain text callback.</summary>
internal sealed class ActionLoggerProvider(Action<string> write, LogLevel minimum) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ActionLogger(write, minimum, categoryName);

    public void Dispose()
    {
    }

    private sealed class ActionLogger(Action<string> write, LogLevel minimum, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may log without asking IsEnabled first, so the level is checked again here.
            // An exception shows only if the formatter puts it into its text.
            if (IsEnabled(logLevel))
                write($"[{logLevel}] {category}: {formatter(state, exception)}");
        }
    }
}
