/*
 * Collects log entries in a list that one lock guards, so lines can be written on one thread while
 * another reads or searches them. The list grows until Clear is called.
 */
namespace Sandlot.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and for an in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // Copies the list under the lock, so a caller can go through the result while
                // writes continue; it does not see later lines. Each read makes a new copy, so
                // keep it in a local when looping.
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var entry in _entries)
            {
                // Case-sensitive, and matched against the message as written, markup included.
                if (entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int Count(LogLevel level)
    {
        lock (_gate)
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                // Counts this exact level, not the more severe ones above it.
                if (entry.Level == level)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
