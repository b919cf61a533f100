namespace Sandlot.Bench.Physics;

/// <summary>How a run steps both sides.</summary>
internal enum Threading
{
    /// <summary>One thread throughout. Jitter2 is deterministic then, so both sides simulate exactly the same bodies.</summary>
    Single,

    /// <summary>Jitter2's workers throughout. Their order varies from step to step, so each side ends in a settled pile of its own.</summary>
    Multi,

    /// <summary>
    /// One thread until the settled window, then Jitter2's workers: both sides enter the window with the same bodies awake in
    /// the same places, so the settled figures compare like with like. Only its settled rows mean anything.
    /// </summary>
    SettledMulti,
}

internal static class ThreadingNames
{
    public static string Short(this Threading threading) => threading switch
    {
        Threading.Single => "1T",
        Threading.Multi => "MT",
        _ => "MT=",
    };
}
