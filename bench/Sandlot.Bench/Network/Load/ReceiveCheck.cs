/*
 * Collects delays and delivery errors for one simulated client, fed by its stream and call
 * handlers. Delays and counts are taken only while Recording is on, with stream delays also split
 * into halves by InSecondHalf. Call sequence checks run all the time, so a gap or repeat outside
 * the recording still shows.
 */
namespace Sandlot.Bench.Network.Load;

/// <summary>What one simulated client saw: stream and call delays, and whether calls arrived once and in order.</summary>
internal sealed class ReceiveCheck
{
    private readonly Dictionary<int, int> _lastCall = [];

    public DelayHistogram StreamDelay { get; } = new();

    public DelayHistogram FirstHalf { get; } = new();

    public DelayHistogram SecondHalf { get; } = new();

    public bool InSecondHalf { get; set; }

    public DelayHistogram CallDelay { get; } = new();

    public long Streams { get; private set; }

    public long Calls { get; private set; }

    public long Missing { get; private set; }

    public long OutOfOrder { get; private set; }

    public bool Recording { get; set; }

    public IReadOnlyDictionary<int, int> LastCall => _lastCall;

    public void OnStream(long sentTimestamp, long now)
    {
        if (Recording)
        {
            Streams++;
            var delay = Ms(sentTimestamp, now);
            StreamDelay.Add(delay);
            (InSecondHalf ? SecondHalf : FirstHalf).Add(delay);
        }
    }

    public void OnCall(int sender, int sequence, long sentTimestamp, long now)
    {
        // A sender's first call has nothing to compare with and only sets the starting point.
        // After 5, a call numbered 8 adds 2 to Missing, while 5 or 4 adds 1 to OutOfOrder.
        if (_lastCall.TryGetValue(sender, out var last))
        {
            if (sequence <= last)
            {
                OutOfOrder++;
            }
            else if (sequence > last + 1)
            {
                Missing += sequence - last - 1;
            }
        }

        // Keeping the highest number stops a late call from lowering the mark, which would make
        // the next one look like a gap. For a new sender last is 0.
        _lastCall[sender] = Math.Max(last, sequence);
        if (Recording)
        {
            Calls++;
            CallDelay.Add(Ms(sentTimestamp, now));
        }
    }

    /// <summary>
    /// Missing, OutOfOrder and the last numbers survive, so the sequence check runs on unbroken
    /// across a reset.
    /// </summary>
    public void Reset()
    {
        StreamDelay.Clear();
        FirstHalf.Clear();
        SecondHalf.Clear();
        CallDelay.Clear();
        Streams = 0;
        Calls = 0;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}
