/*
 * Runs the bare and engine scenes through the same steps and gathers one Series of timings for
 * each. Run sizes the two windows, steps both scenes in one loop, compares their bodies, times the
 * ray casts, and only then calls Finish, which reads the scenes' end state. Both scenes must hold
 * the same drops in the same order, since bodies are compared by index.
 */
using System.Diagnostics;

namespace Sandlot.Bench.Physics;

/// <summary>
/// Steps both sides in lockstep, taking turns at going first, so that what else the machine does falls on both alike; then
/// times batches of 100 ray casts the same way. Busy = the first 5 s of simulated time; settled = the last 100 steps.
/// With <c>multiFromSettled</c>, both sides go over to Jitter2's workers as the settled window begins.
/// At the end it counts the bodies whose centre or sleep differs between the sides: none when both stepped on one thread.
/// </summary>
internal static class PairedRun
{
    public const int SettledSteps = 100;
    private const int RayWarmBatches = 20;
    private const int RayBatches = 400;

    public static (SideResult Bare, SideResult Ours) Run(IScene bare, IScene ours, int steps, bool bareFirst, bool multiFromSettled = false)
    {
        var busySteps = Math.Min(steps, (int)(5f / SceneSetup.Dt));
        // The settled window starts no earlier than the busy one ends, so no step counts in both.
        // With 500 busy steps, a run of 550 gets a settled window of 50 steps, and a run of 500 or
        // fewer gets none.
        var settledStart = Math.Max(busySteps, steps - SettledSteps);
        var b = new Series(busySteps, steps - settledStart);
        var o = new Series(busySteps, steps - settledStart);
        for (var i = 0; i < steps; i++)
        {
            // With bareFirst true, bare leads on even steps and ours on odd ones; false swaps
            // them.
            var bareNow = (i % 2 == 0) == bareFirst;
            var settledIndex = i >= settledStart ? i - settledStart : -1;
            // Reached at most once, before either side takes the window's first step, so the awake
            // counts describe the state entering it and a switch to workers covers the whole
            // window.
            if (settledIndex == 0)
            {
                b.AwakeAtSettled = bare.Awake;
                o.AwakeAtSettled = ours.Awake;
                if (multiFromSettled)
                {
                    bare.Multithreaded = true;
                    ours.Multithreaded = true;
                }
            }

            if (bareNow)
            {
                b.Time(bare, i, settledIndex);
                o.Time(ours, i, settledIndex);
            }
            else
            {
                o.Time(ours, i, settledIndex);
                b.Time(bare, i, settledIndex);
            }
        }

        // Taken straight after the last step, while both sides have done the same number of steps.
        var differ = BodiesThatDiffer(bare, ours);

        // Each timed batch follows one in the other world, so both find the caches as cold; ours is also timed straight
        // into Jitter2's tree of its world, which tells the query layer's cost from the scene's.
        var bareRays = new double[2 * RayBatches];
        // Half as many entries as for bare, which is timed twice in each round, once before each
        // of our two batches.
        var ourRays = new double[RayBatches];
        var ourTreeRays = new double[RayBatches];
        // The delegates are created once here, so the timed loop does not allocate them.
        Action castBare = bare.CastRays;
        Action castOurs = ours.CastRays;
        Action castOurTree = ours.CastRaysIntoTree;
        // Untimed rounds first, so that one-off costs such as JIT compilation stay out of the
        // samples.
        for (var i = 0; i < RayWarmBatches; i++)
        {
            bare.CastRays();
            ours.CastRays();
            ours.CastRaysIntoTree();
        }

        for (var i = 0; i < RayBatches; i++)
        {
            // With bareFirst true, round 0 runs bare, ours, bare, our tree, and round 1 runs bare,
            // our tree, bare, ours. Our two kinds of batch thus swap places each round, while bare
            // fills slots 2i and 2i + 1.
            var layerFirst = (i % 2 == 0) == bareFirst;
            bareRays[2 * i] = Time(castBare);
            if (layerFirst)
            {
                ourRays[i] = Time(castOurs);
            }
            else
            {
                ourTreeRays[i] = Time(castOurTree);
            }

            bareRays[(2 * i) + 1] = Time(castBare);
            if (layerFirst)
            {
                ourTreeRays[i] = Time(castOurTree);
            }
            else
            {
                ourRays[i] = Time(castOurs);
            }
        }

        var bareResult = b.Finish(bare, bareRays);
        // Bare has no query layer of its own, so its ray figures serve for both columns.
        bareResult.RaysIntoTree = bareResult.Rays;
        var ourResult = o.Finish(ours, ourRays);
        ourResult.RaysIntoTree = Stats.Of(ourTreeRays);
        ourResult.Differ = differ;
        return (bareResult, ourResult);
    }

    private static int BodiesThatDiffer(IScene bare, IScene ours)
    {
        var differ = 0;
        for (var i = 0; i < SceneSetup.BodyCount; i++)
        {
            // Exact comparison with no tolerance: a difference in the last bit of one coordinate
            // counts the body, and a body that differs in both centre and sleep counts once.
            if (bare.BodyCenter(i) != ours.BodyCenter(i) || bare.BodyAwake(i) != ours.BodyAwake(i))
            {
                differ++;
            }
        }

        return differ;
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double[] Divide(double[] sums, int count)
    {
        var mean = new double[sums.Length];
        for (var i = 0; i < sums.Length; i++)
        {
            // For an empty window the sums are zero, and dividing by 1 keeps the means at zero
            // instead of NaN.
            mean[i] = sums[i] / Math.Max(1, count);
        }

        return mean;
    }

    /// <summary>
    /// Holds one side's samples, an array slot per step in each window. "Inside" is the time
    /// Jitter2 reports for its own phases, and "outside" is the rest of the measured step.
    /// </summary>
    private sealed class Series(int busySteps, int settledSteps)
    {
        private readonly double[] _busy = new double[busySteps];
        private readonly double[] _busyInside = new double[busySteps];
        private readonly double[] _busyOutside = new double[busySteps];
        private readonly double[] _settled = new double[settledSteps];
        private readonly double[] _settledInside = new double[settledSteps];
        private readonly double[] _settledOutside = new double[settledSteps];
        private readonly double[] _busyPhases = new double[JitterTimings.PhaseCount];
        private readonly double[] _settledPhases = new double[JitterTimings.PhaseCount];
        private long _allocated;

        public int AwakeAtSettled { get; set; }

        public void Time(IScene scene, int step, int settledIndex)
        {
            // Read before the clock starts and again after it stops, so the cost of the precise
            // count stays out of the step time. The count covers the whole process, worker threads
            // included.
            var before = settledIndex >= 0 ? GC.GetTotalAllocatedBytes(true) : 0;
            var start = Stopwatch.GetTimestamp();
            scene.Step();
            var t = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (settledIndex >= 0)
            {
                _allocated += GC.GetTotalAllocatedBytes(true) - before;
            }

            // Jitter2's timings describe only its last step, so they are read before this scene
            // steps again.
            var inside = JitterTimings.Inside(scene.Jitter);
            if (step < _busy.Length)
            {
                JitterTimings.Add(scene.Jitter, _busyPhases);
            }
            else if (settledIndex >= 0)
            {
                JitterTimings.Add(scene.Jitter, _settledPhases);
            }

            // Steps between the windows are run but not recorded: with 500 busy steps out of 800,
            // steps 500 to 699 land in neither.
            if (step < _busy.Length)
            {
                _busy[step] = t;
                _busyInside[step] = inside;
                _busyOutside[step] = t - inside;
            }
            else if (settledIndex >= 0)
            {
                _settled[settledIndex] = t;
                _settledInside[settledIndex] = inside;
                _settledOutside[settledIndex] = t - inside;
            }
        }

        /// <summary>
        /// Call it once stepping is over: the awake, put-back and misplaced-body counts are read
        /// from the scene now, while AwakeAtSettled was saved earlier and stays 0 if there was no
        /// settled window.
        /// </summary>
        public SideResult Finish(IScene scene, double[] rays)
        {
            var result = new SideResult
            {
                Busy = Stats.Of(_busy),
                BusyInside = Stats.Of(_busyInside),
                BusyOutside = Stats.Of(_busyOutside),
                Settled = Stats.Of(_settled),
                SettledInside = Stats.Of(_settledInside),
                SettledOutside = Stats.Of(_settledOutside),
                Rays = Stats.Of(rays),
                AllocPerStep = _allocated / (double)Math.Max(1, _settled.Length),
                BusyPhases = Divide(_busyPhases, _busy.Length),
                SettledPhases = Divide(_settledPhases, _settled.Length),
                Awake = scene.Awake,
                AwakeAtSettled = AwakeAtSettled,
                PutBack = scene.PutBack,
            };
            int under = 0, offEdge = 0;
            scene.CountBodies(ref under, ref offEdge);
            result.Under = under;
            result.OffEdge = offEdge;
            return result;
        }
    }
}
