/*
 * Carries entries from the logging pipeline to the rolling file. Each FileLogger holds just its
 * provider and a category, and passes what it gets to the provider's Write, which builds the text
 * and appends it. The loggers share one file, whose own lock keeps lines from different threads
 * apart. Disposing the provider closes that file, and lines logged later are dropped without an
 * error.
 */
using System.Text;
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Logging;

/// <summary>Writes every logger's lines to one <see cref="RollingLogFile"/>, stamped with the local time.</summary>
internal sealed class RollingFileLoggerProvider(RollingLogFile file, TimeProvider clock) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose() => file.Dispose();

    private void Write(LogLevel level, string category, EventId eventId, string message, Exception? exception)
    {
        var line = new StringBuilder(128);
        LogLineFormat.Append(line, clock.GetLocalNow(), level, category, eventId, message, exception);
        try
        {
            file.WriteLine(line.ToString());
        }
        catch (IOException)
        {
            // A full disk must not take the game or the server down.
        }
    }

    private sealed class FileLogger(RollingFileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// The configured minimum level is not checked here; the logger factory filters by it
        /// before calling Log.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, eventId, formatter(state, exception), exception);
            }
        }
    }
}
