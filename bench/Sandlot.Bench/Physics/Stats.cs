namespace Sandlot.Bench.Physics;

/// <summary>Median, 95th percentile and mean of a set of timings (seconds).</summary>
internal readonly record struct Stats(double Median, double P95, double Mean)
{
    public static Stats Of(double[] values)
    {
        if (values.Length == 0)
        {
            return default;
        }

        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var sum = 0.0;
        foreach (var v in sorted)
        {
            sum += v;
        }

        return new Stats(Percentile(sorted, 0.5), Percentile(sorted, 0.95), sum / sorted.Length);
    }

    /// <summary>The value at fraction <paramref name="p"/> of a sorted array (nearest rank).</summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    public static double MedianOf(IReadOnlyList<double> values)
    {
        var array = new double[values.Count];
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = values[i];
        }

        Array.Sort(array);
        return Percentile(array, 0.5);
    }
}
