/*
 * Counts delays in fixed buckets, so memory stays constant and histograms of several clients can
 * be summed before a percentile is read.
 */
namespace Sandlot.Bench.Network.Load;

/// <summary>Delays in 0.1 ms buckets up to 2 s; thread-safe enough for one writer per instance.</summary>
internal sealed class DelayHistogram
{
    private const int Buckets = 20_000;
    /// <summary>
    /// The extra last slot collects delays of 2 s and more.
    /// </summary>
    private readonly long[] _counts = new long[Buckets + 1];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        var bucket = (int)Math.Clamp(milliseconds * 10, 0, Buckets);
        _counts[bucket]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
    }

    public void AddTo(DelayHistogram total)
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            total._counts[i] += _counts[i];
        }

        total.Count += Count;
    }

    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        var target = (long)Math.Ceiling(Count * fraction);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= target)
            {
                // Gives the bucket's upper edge: 12.34 ms lands in bucket 123 and reads back as
                // 12.4, so results err high by up to 0.1 ms.
                return (i + 1) / 10.0;
            }
        }

        return Buckets / 10.0;
    }
}
