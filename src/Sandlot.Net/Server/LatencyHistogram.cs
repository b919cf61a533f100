namespace Sandlot.Net.Server;

/// <summary>Durations in 0.1 ms buckets up to 100 ms, kept without allocating.</summary>
public sealed class LatencyHistogram
{
    private const int Buckets = 1000;
    private readonly long[] _counts = new long[Buckets + 1];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        _counts[(int)Math.Clamp(milliseconds * 10, 0, Buckets)]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
    }

    /// <summary>The upper edge of the bucket holding the given fraction of samples, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        var target = (long)Math.Ceiling(Count * fraction);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= target && seen > 0)
            {
                return (i + 1) / 10.0;
            }
        }

        return 0;
    }
}
