/*
 * Turns the paired results of the scene runs into the closing table, printed to the console in
 * milliseconds. For each threading mode, Print applies every row's pick function to both sides of
 * each run, then reduces the values to a median per side, a ratio and the range of per-run ratios.
 * PrintPhases does the same for Jitter2's phases, without the range. A last line per mode adds up
 * the body counts over the runs. Nothing is kept between calls, and the results are only read.
 */
using System.Globalization;

namespace Sandlot.Bench.Physics;

/// <summary>The table at the end: per threading and figure, ours and bare (medians across runs) and ours over bare.</summary>
internal static class Summary
{
    /// <summary>
    /// The names are more than labels: Print picks the rows for SettledMulti by the prefix
    /// "settled", so renaming a row can add it to that mode or drop it.
    /// </summary>
    private static readonly (string Name, Func<SideResult, double> Pick)[] Rows =
    [
        ("busy median", r => r.Busy.Median),
        ("busy p95", r => r.Busy.P95),
        ("busy mean", r => r.Busy.Mean),
        ("settled median", r => r.Settled.Median),
        ("settled p95", r => r.Settled.P95),
        ("settled mean", r => r.Settled.Mean),
        ("100 rays median", r => r.Rays.Median),
        ("100 rays mean", r => r.Rays.Mean),
        ("100 rays into Jitter2's tree (med)", r => r.RaysIntoTree.Median),
        ("busy outside Jitter2 (median)", r => r.BusyOutside.Median),
        ("settled outside Jitter2 (median)", r => r.SettledOutside.Median),
        ("busy inside Jitter2 (median)", r => r.BusyInside.Median),
        ("settled inside Jitter2 (median)", r => r.SettledInside.Median),
    ];

    public static void Print(Dictionary<Threading, List<(SideResult Bare, SideResult Ours)>> results)
    {
        Console.WriteLine();
        Console.WriteLine("medians across runs, ms; ratio = ours / bare; per-run ratios lowest..highest");
        Console.WriteLine("thr  figure                             ours       bare   ratio   per run");
        foreach (var (mode, pairs) in results)
        {
            // Zero runs leave a mode's list empty; without this skip the ratio range would print
            // its starting extremes.
            if (pairs.Count == 0)
            {
                continue;
            }

            var thr = mode.Short();
            foreach (var (name, pick) in Rows)
            {
                // Before its settled window a shared-settled run steps on one thread: only its settled rows are its own.
                if (mode == Threading.SettledMulti && !name.StartsWith("settled", StringComparison.Ordinal))
                {
                    continue;
                }

                var ours = new List<double>();
                var bare = new List<double>();
                var lo = double.MaxValue;
                var hi = double.MinValue;
                foreach (var (b, o) in pairs)
                {
                    ours.Add(pick(o));
                    bare.Add(pick(b));
                    // The floor keeps a zero bare timing from dividing by zero: zero over zero
                    // gives 0, while a real time over zero gives a huge ratio.
                    var r = pick(o) / Math.Max(1e-12, pick(b));
                    lo = Math.Min(lo, r);
                    hi = Math.Max(hi, r);
                }

                // MedianOf takes the upper middle value for an even count, so four runs give the
                // third lowest. The printed ratio divides these two medians and is not the median
                // of the per-run ratios.
                var mo = Stats.MedianOf(ours);
                var mb = Stats.MedianOf(bare);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{thr,-4} {name,-32} {PhysicsSceneCommand.Ms(mo),8} {PhysicsSceneCommand.Ms(mb),10} {mo / Math.Max(1e-12, mb),7:F2}   {lo:F2}..{hi:F2}"));
            }

            if (mode != Threading.SettledMulti)
            {
                PrintPhases(thr, "busy", pairs, r => r.BusyPhases);
            }

            PrintPhases(thr, "settled", pairs, r => r.SettledPhases);

            var bareUnder = 0;
            var oursUnder = 0;
            var barePut = 0;
            var oursPut = 0;
            var oursAlloc = 0.0;
            var bareAlloc = 0.0;
            var differ = 0;
            foreach (var (b, o) in pairs)
            {
                differ += o.Differ;
                bareUnder += b.Under;
                oursUnder += o.Under;
                barePut += b.PutBack;
                oursPut += o.PutBack;
                // Allocation keeps the worst run where the counts above are summed: runs of 0, 0
                // and 96 bytes report 96.
                oursAlloc = Math.Max(oursAlloc, o.AllocPerStep);
                bareAlloc = Math.Max(bareAlloc, b.AllocPerStep);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{thr,-4} over {pairs.Count} runs: under the ground ours {oursUnder}, bare {bareUnder}; put back ours {oursPut}, bare {barePut}; most bytes per settled step ours {oursAlloc:F0}, bare {bareAlloc:F0}; bodies differing at the end {differ}"));
        }
    }

    private static void PrintPhases(string thr, string part, List<(SideResult Bare, SideResult Ours)> pairs, Func<SideResult, double[]> pick)
    {
        for (var phase = 0; phase < JitterTimings.PhaseCount; phase++)
        {
            var ours = new List<double>();
            var bare = new List<double>();
            foreach (var (b, o) in pairs)
            {
                // The phase arrays start out empty, so a missing phase counts as 0 and both lists
                // keep one value per run.
                ours.Add(phase < pick(o).Length ? pick(o)[phase] : 0);
                bare.Add(phase < pick(b).Length ? pick(b)[phase] : 0);
            }

            var mo = Stats.MedianOf(ours);
            var mb = Stats.MedianOf(bare);
            // A phase is left out only when both medians are zero; time on one side alone still
            // gets a row.
            if (mo > 0 || mb > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{thr,-4} {"  " + part + " mean in " + JitterTimings.PhaseName(phase),-36} {PhysicsSceneCommand.Ms(mo),8} {PhysicsSceneCommand.Ms(mb),10} {mo / Math.Max(1e-12, mb),7:F2}"));
            }
        }
    }
}
