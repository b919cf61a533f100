/*
 * Collects formatted log lines in a list that tests search by text or level. Log and the query
 * methods take the same lock, on the list itself, so code that reads Lines directly while another
 * thread may log has to lock it too.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Tests.Support;

/// <summary>Keeps every log line so tests can check that a refusal was logged; a directory's own thread may write while a test reads.</summary>
internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // The exception text is added to the message, so Contains can find either.
        var line = (logLevel, formatter(state, exception) + (exception is null ? string.Empty : " " + exception));
        lock (Lines)
        {
            Lines.Add(line);
        }
    }

    public bool Contains(string fragment)
    {
        lock (Lines)
        {
            return Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public int Count(LogLevel level)
    {
        lock (Lines)
        {
            return Lines.Count(l => l.Level == level);
        }
    }

    public List<string> Errors()
    {
        lock (Lines)
        {
            // Returns a copy, which the caller can walk without the lock. Critical lines rank
            // above Error and are included.
            return [.. Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text)];
        }
    }
}
