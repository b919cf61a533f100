using System.Diagnostics;
using System.Globalization;

namespace Sandlot.Bench.Physics;

/// <summary>
/// `physics-scene [steps] [runs] [1T|MT|MT=|both|all] [raw]`: 1,000 boxes (sides 0.5 to 1.5) and 200 capsules dropped from 2 to 30
/// units onto a 150 × 150 terrain, built in bare Jitter2 and through the engine. Both sides warm up first (JIT tiering), then
/// each run builds both afresh and steps them in lockstep, taking turns at going first (<see cref="PairedRun"/>), single-
/// and multithreaded, from a drop seed of its own (the same for both sides). `MT=` steps one thread until the settled
/// window and Jitter2's workers in it, so both sides' settled piles are the same (<see cref="Threading"/>); `all` runs
/// the three. Bare runs the engine terrain's put-back after
/// its step unless <c>raw</c>. The summary gives, per figure, the median across runs for each side, their ratio and the
/// spread of the per-run ratios.
/// </summary>
internal static class PhysicsSceneCommand
{
    private const int WarmSteps = 200;
    private const int FrameSteps = 100;
    private const int FirstSeed = 7;

    public static int Run(int steps, int runs, string threads, bool raw)
    {
        var modes = threads switch
        {
            "1T" => new[] { Threading.Single },
            "MT" => new[] { Threading.Multi },
            "MT=" => new[] { Threading.SettledMulti },
            "all" => new[] { Threading.Single, Threading.Multi, Threading.SettledMulti },
            _ => new[] { Threading.Single, Threading.Multi },
        };
        Console.WriteLine($"physics-scene: 1000 boxes + 200 capsules on a {SceneSetup.Grid - 1}x{SceneSetup.Grid - 1} terrain, {steps} steps of {SceneSetup.Dt} s, {runs} runs, {Environment.ProcessorCount} cores");
        Console.WriteLine($"bare = Jitter2 World.Step{(raw ? "" : " + the same put-back as the engine's terrain")}; ours = PhysicsWorld.Step + reports; stepped in lockstep, alternating who goes first");
        Console.WriteLine("busy = first 5 s; settled = last " + PairedRun.SettledSteps + " steps; out = step minus Jitter2's own phase timings; rays = batches of 100");

        var warm = Stopwatch.StartNew();
        foreach (var multi in new[] { false, true })
        {
            using var bare = new BareScene(multi, raw, FirstSeed);
            using var ours = new EngineScene(multi, FirstSeed);
            PairedRun.Run(bare, ours, WarmSteps, bareFirst: true);
        }

        // Let the tiered JIT finish what the warm-up queued before anything is timed.
        Settle();
        Thread.Sleep(1000);
        Console.WriteLine($"warm-up: {WarmSteps} steps and 420 ray batches per side and threading, {warm.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine();
        Console.WriteLine("awake = at the end (as the settled window began); differ = bodies not in the same place or sleep on both sides at the end");
        Console.WriteLine("run thr side   busy med    p95   mean | settled med    p95   mean | out busy settled |  rays med  mean | alloc    awake under putback offedge differ frame");

        var results = new Dictionary<Threading, List<(SideResult Bare, SideResult Ours)>>();
        foreach (var mode in modes)
        {
            results[mode] = [];
        }

        for (var run = 0; run < runs; run++)
        {
            foreach (var mode in modes)
            {
                Settle();
                // A new seed each run: a single-threaded simulation ends the same way every time, so one seed would
                // measure one settled outcome per side however many runs.
                var multi = mode == Threading.Multi;
                using var bare = new BareScene(multi, raw, FirstSeed + run);
                using var ours = new EngineScene(multi, FirstSeed + run);
                var pair = PairedRun.Run(bare, ours, steps, bareFirst: run % 2 == 0, multiFromSettled: mode == Threading.SettledMulti);
                pair.Ours.Frame = ours.FrameMedian(FrameSteps);
                results[mode].Add(pair);
                Line(run + 1, mode, "bare", pair.Bare);
                Line(run + 1, mode, "ours", pair.Ours);
            }
        }

        Summary.Print(results);
        return 0;
    }

    private static void Line(int run, Threading mode, string side, SideResult r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run,3} {mode.Short(),3} {side,-4} {Ms(r.Busy.Median),9} {Ms(r.Busy.P95),6} {Ms(r.Busy.Mean),6} | {Ms(r.Settled.Median),11} {Ms(r.Settled.P95),6} {Ms(r.Settled.Mean),6} | {Ms(r.BusyOutside.Median),8} {Ms(r.SettledOutside.Median),7} | {Ms(r.Rays.Median),9} {Ms(r.Rays.Mean),5} | {r.AllocPerStep,5:F0} {$"{r.Awake} ({r.AwakeAtSettled})",8} {r.Under,5} {r.PutBack,7} {r.OffEdge,7} {(r.Frame > 0 ? r.Differ.ToString(CultureInfo.InvariantCulture) : "-"),6} {(r.Frame > 0 ? Ms(r.Frame) : "-"),5}"));

    internal static string Ms(double seconds) => (seconds * 1000.0).ToString(seconds < 0.001 ? "F3" : "F2", CultureInfo.InvariantCulture);

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
