namespace Sandlot.Net.Tests.Support;

/// <summary>Measures what a repeated piece of work allocates on this thread once it has warmed up (pools filled, buffers grown).</summary>
internal static class SteadyState
{
    public static void WarmUp(Action round, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            round();
        }
    }

    public static long Allocated(Action round, int rounds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        WarmUp(round, rounds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
