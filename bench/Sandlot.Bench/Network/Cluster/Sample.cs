/*
 * Gathers timings through Add and reduces them to one table row, which lines up under Header
 * because both use the same column widths. Each percentile sorts a fresh copy, so values may come
 * in any order.
 */
using System.Globalization;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>Milliseconds measured again and again: median, 95th percentile and worst.</summary>
internal sealed class Sample(string what)
{
    private readonly List<double> _values = [];

    public string What { get; } = what;

    public int Count => _values.Count;

    public void Add(double milliseconds) => _values.Add(milliseconds);

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    /// <summary>
    /// Max throws on an empty list, hence the NaN.
    /// </summary>
    public double Worst => _values.Count == 0 ? double.NaN : _values.Max();

    public double Percentile(double fraction)
    {
        if (_values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = _values.Order().ToList();
        // Nearest rank, no interpolation: 30 values at 0.95 give ceil(28.5) - 1 = 28, the 29th
        // smallest.
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    public string Row => string.Create(CultureInfo.InvariantCulture, $"  {What,-58} {Count,5}  {Median,8:F2}  {P95,8:F2}  {Worst,8:F2}");

    public static string Header => string.Create(CultureInfo.InvariantCulture, $"  {"what (ms)",-58} {"n",5}  {"median",8}  {"p95",8}  {"worst",8}");
}
