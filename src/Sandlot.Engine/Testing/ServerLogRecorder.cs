/*
 * Copies warnings and errors from a logger into an in-memory sink, then offers every entry to an
 * optional inner logger, which applies its own level filter.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Testing;

/// <summary>The room server's logger in tests: keeps its warnings and errors for the error check and passes every line on.</summary>
public sealed class ServerLogRecorder(ILogger? inner = null) : ILogger
{
    public MemoryLogSink Lines { get; } = new();

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => inner?.BeginScope(state);

    /// <summary>
    /// Warnings and above count as enabled even when the inner logger is null or filters them, so
    /// callers that check first still send them.
    /// </summary>
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) =>
        logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning || (inner?.IsEnabled(logLevel) ?? false);

    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning)
        {
            var message = formatter(state, exception);
            // Critical is stored as Error too; an exception adds its type and message, as in "Save
            // failed: IOException: disk full".
            Lines.Write(
                logLevel >= Microsoft.Extensions.Logging.LogLevel.Error ? Diagnostics.LogLevel.Error : Diagnostics.LogLevel.Warning,
                exception == null ? message : $"{message}: {exception.GetType().Name}: {exception.Message}");
        }

        // Asked again because a recorded warning may be below the inner logger's own level.
        if (inner?.IsEnabled(logLevel) == true)
        {
            inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
