using Sandlot.Game.Tests.Networking.Smoothness;

namespace Sandlot.Bench.Network.Smoothness;

/// <summary>
/// The full table of how copies follow their owners: on foot and driving, over one-way delays of 0, 50, 100 and
/// 200 ms with ±10 ms of jitter and 0, 5 and 10 % loss, at one or more seeds (the test asserts a few of these rows).
/// <c>memory</c> runs over the in-memory network (exact repeats); <c>udp</c> over real UDP on loopback through a fault
/// proxy, paced in real time (about ten seconds a row; the machine's load shows in it).
/// Usage: copy-smoothness [seeds=1] [seconds=5] [memory|udp]; one row: copy-smoothness SEED SECONDS memory|udp OnFoot|Driving LATENCY_MS LOSS
/// </summary>
public static class CopySmoothnessCommand
{
    /// <summary>The whole table, or one row when <paramref name="oneRow"/> is given (then <paramref name="seeds"/> is its seed).</summary>
    public static int Run(int seeds, float seconds, bool udp, CopyScript? oneRow, int latencyMs, double lossShare)
    {
        if (oneRow is { } one)
        {
            Console.WriteLine(CopySmoothness.Run(new CopyCase(one, latencyMs, lossShare, Seed: seeds, Seconds: seconds, Udp: udp)));
            return 0;
        }

        Console.WriteLine(udp ? "real UDP on loopback through a fault proxy, real time" : "in-memory network");
        Console.WriteLine(CopyResult.Header + "  seed");
        var failed = 0;
        foreach (var script in new[] { CopyScript.OnFoot, CopyScript.Driving })
        {
            foreach (var latency in new[] { 0, 50, 100, 200 })
            {
                foreach (var loss in new[] { 0.0, 0.05, 0.10 })
                {
                    for (var seed = 1; seed <= seeds; seed++)
                    {
                        var result = CopySmoothness.Run(new CopyCase(script, latency, loss, Seed: seed, Seconds: seconds, Udp: udp));
                        var met = result.Snaps == 0 && result.LongestFreezeSeconds <= 0.051f && result.AddedDelayMs <= 100f
                            && result.P95Error <= (script == CopyScript.OnFoot ? 0.05f : 0.08f);
                        failed += met ? 0 : 1;
                        Console.WriteLine($"{result}  {seed,4}{(met ? string.Empty : "  goal missed")}");
                    }
                }
            }
        }

        Console.WriteLine(failed == 0 ? "every row meets the goals" : $"{failed} rows miss a goal");
        return 0;
    }
}
