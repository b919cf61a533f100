namespace Sandlot.Bench.Physics;

/// <summary>
/// Jitter2's own timings of its last step, per phase (it keeps them in milliseconds). Its pre- and post-step phases are
/// the callbacks it raises, user code (the engine's pass over the awake bodies runs in the post-step one), so "inside"
/// leaves them out.
/// </summary>
internal static class JitterTimings
{
    private static readonly int WorldPhases = Enum.GetValues<Jitter2.World.Timings>().Length;

    /// <summary>The world's phases, then those of its broad phase (the dynamic tree) inside them.</summary>
    public static int PhaseCount => WorldPhases + Enum.GetValues<Jitter2.Collision.DynamicTree.Timings>().Length;

    public static string PhaseName(int phase) => phase < WorldPhases
        ? ((Jitter2.World.Timings)phase).ToString()
        : "tree " + (Jitter2.Collision.DynamicTree.Timings)(phase - WorldPhases);

    /// <summary>Seconds spent inside the last step.</summary>
    public static double Inside(Jitter2.World world)
    {
        var total = 0.0;
        var timings = world.DebugTimings;
        for (var i = 0; i < timings.Length; i++)
        {
            if (i is not (int)Jitter2.World.Timings.PreStep and not (int)Jitter2.World.Timings.PostStep)
            {
                total += timings[i];
            }
        }

        return total / 1000.0;
    }

    /// <summary>Adds the last step's seconds per phase to <paramref name="sums"/>.</summary>
    public static void Add(Jitter2.World world, double[] sums)
    {
        var timings = world.DebugTimings;
        for (var i = 0; i < timings.Length && i < WorldPhases; i++)
        {
            sums[i] += timings[i] / 1000.0;
        }

        var tree = world.DynamicTree.DebugTimings;
        for (var i = 0; i < tree.Length && WorldPhases + i < sums.Length; i++)
        {
            sums[WorldPhases + i] += tree[i] / 1000.0;
        }
    }
}
