/*
 * Tallies a world's log messages by severity, with a full count but only a few sample texts for
 * each of the two kinds. Write does the sorting and counting under one lock, and the list getters
 * take the same lock, so a reader can ask for samples while another thread logs.
 */
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Bench.MatchLoad;

/// <summary>Counts a world's warnings and errors and keeps the first few of each to show; lets everything else pass.</summary>
internal sealed class CountingLogSink : ILogSink
{
    private const int Kept = 5;
    private readonly Lock _gate = new();
    private readonly List<string> _errors = [];
    private readonly List<string> _warnings = [];

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    public IReadOnlyList<string> FirstErrors
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so the caller can enumerate it after the lock is released while
                // Write goes on adding.
                return [.. _errors];
            }
        }
    }

    public IReadOnlyList<string> FirstWarnings
    {
        get
        {
            lock (_gate)
            {
                return [.. _warnings];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning)
        {
            return;
        }

        lock (_gate)
        {
            if (level >= LogLevel.Error)
            {
                Errors++;
                Keep(_errors, message);
            }
            else
            {
                Warnings++;
                Keep(_warnings, message);
            }
        }
    }

    /// <summary>
    /// Call with the gate held. After eight errors the count is 8 and the list holds the first
    /// five.
    /// </summary>
    private static void Keep(List<string> list, string message)
    {
        if (list.Count < Kept)
        {
            list.Add(message);
        }
    }
}
