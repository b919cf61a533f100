namespace Sandlot.Bench.Physics;

/// <summary>One side's figures from one run.</summary>
internal sealed class SideResult
{
    public Stats Busy { get; set; }

    public Stats Settled { get; set; }

    /// <summary>Per step, time inside Jitter2's own step and the rest (the side's own work and the step call's overhead).</summary>
    public Stats BusyInside { get; set; }

    public Stats BusyOutside { get; set; }

    public Stats SettledInside { get; set; }

    public Stats SettledOutside { get; set; }

    public Stats Rays { get; set; }

    /// <summary>The same rays straight into Jitter2's tree of this side's world.</summary>
    public Stats RaysIntoTree { get; set; }

    /// <summary>Mean seconds per busy step in each of Jitter2's phases.</summary>
    public double[] BusyPhases { get; set; } = [];

    public double[] SettledPhases { get; set; } = [];

    public double AllocPerStep { get; set; }

    /// <summary>Bodies awake at the end, and as the settled window began.</summary>
    public int Awake { get; set; }

    public int AwakeAtSettled { get; set; }

    /// <summary>Bodies whose centre or sleep differs from the other side's at the end (set on ours).</summary>
    public int Differ { get; set; }

    public int Under { get; set; }

    public int OffEdge { get; set; }

    public int PutBack { get; set; }

    public double Frame { get; set; }
}
