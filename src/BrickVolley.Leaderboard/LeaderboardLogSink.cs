using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard;

/// <summary>
/// Hands the leaderboard's log lines (warnings and worse from the framework, everything from the boards
/// themselves) to a host's own log, so a game that embeds the server hears about a database set aside or a
/// busy file in its log file, not only on standard output.
/// </summary>
internal sealed class LeaderboardLogSink(Action<LogLevel, string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(write, categoryName.StartsWith("BrickVolley.", StringComparison.Ordinal));

    public void Dispose()
    {
    }

    private sealed class Logger(Action<LogLevel, string> write, bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= (ours ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            ArgumentNullException.ThrowIfNull(formatter);
            // A framework line may carry a request's path: its key is masked like every line of the server's own.
            var line = Http.AppKeyMask.MaskPath(formatter(state, exception));
            write(logLevel, exception is null ? line : line + " (" + exception.GetType().Name + ": " + exception.Message + ")");
        }
    }
}
