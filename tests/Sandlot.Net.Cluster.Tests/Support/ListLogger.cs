/*
 * Collects formatted log lines in one list, so a test can wait for a message with Contains or
 * check that Errors is empty. Writers and readers are on different threads, so each access to the
 * list takes its lock.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Cluster.Tests.Support;

/// <summary>Keeps every log line; written from the directory's thread and read from the test's.</summary>
internal sealed class ListLogger : ILogger
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_lines)
        {
            _lines.Add((logLevel, formatter(state, exception)));
        }
    }

    public bool Contains(string fragment)
    {
        lock (_lines)
        {
            return _lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public List<string> Errors()
    {
        lock (_lines)
        {
            // The copy is made inside the lock, so the caller can walk it while logging goes on.
            return [.. _lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text)];
        }
    }
}
