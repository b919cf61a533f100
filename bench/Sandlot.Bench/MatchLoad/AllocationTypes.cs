using System.Diagnostics.Tracing;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Listens to the runtime's allocation ticks (one event per about 100 KB allocated, naming the type that crossed
/// the mark) while <see cref="Listening"/> is set, and tallies them by type: a sample of what is being allocated.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const int AllocationTick = 10;
    private readonly Dictionary<string, (int Ticks, long Bytes)> _types = [];
    private readonly Lock _gate = new();

    public volatile bool Listening;

    private readonly HashSet<ulong> _threads = [];

    /// <summary>From now on only ticks of the calling thread (and of others that call this) are tallied.</summary>
    public void OnlyThisThread()
    {
        lock (_gate)
        {
            _threads.Add((ulong)gettid());
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();

    public IReadOnlyList<(string Type, int Ticks, long Bytes)> Top(int count)
    {
        lock (_gate)
        {
            return [.. _types.OrderByDescending(t => t.Value.Ticks).Take(count).Select(t => (t.Key, t.Value.Ticks, t.Value.Bytes))];
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!Listening || eventData.EventId != AllocationTick || eventData.Payload is null || eventData.PayloadNames is null)
        {
            return;
        }

        var index = eventData.PayloadNames.IndexOf("TypeName");
        var amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        var type = index >= 0 ? eventData.Payload[index] as string ?? "?" : "?";
        var amount = amountIndex >= 0 && eventData.Payload[amountIndex] is ulong a ? (long)a : 0;
        lock (_gate)
        {
            if (_threads.Count > 0 && !_threads.Contains((ulong)eventData.OSThreadId))
            {
                return;
            }

            _types.TryGetValue(type, out var tally);
            _types[type] = (tally.Ticks + 1, tally.Bytes + amount);
        }
    }
}
