namespace Sandlot.Bench.MatchLoad;

/// <summary>What the match server child reports: its process figures and the room server's own counters.</summary>
internal readonly record struct ServerFigures(
    double CpuMs,
    long WorkingSetBytes,
    long ManagedHeapBytes,
    long Kicks,
    long Refusals,
    long FramesReceived,
    long BytesSent,
    int Warnings,
    int Errors);
