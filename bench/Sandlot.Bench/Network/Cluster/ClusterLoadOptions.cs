using Sandlot.Bench.Network.Load;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>Settings of the cluster harness, read from its command line; the load itself is net-load's.</summary>
internal sealed class ClusterLoadOptions
{
    /// <summary>The phases to run: list, join, load.</summary>
    public string[] Phases { get; init; } = ["list", "join", "load"];

    /// <summary>Processes of the cluster for the listing and join phases.</summary>
    public int Processes { get; init; } = 3;

    /// <summary>Rooms made, one after another, for the listing figure.</summary>
    public int ListRounds { get; init; } = 30;

    /// <summary>Joins of each kind, direct and through a process that does not own the room.</summary>
    public int JoinSamples { get; init; } = 100;

    /// <summary>Process counts the load phase compares.</summary>
    public int[] LoadProcesses { get; init; } = [1, 3];

    /// <summary>End-to-end stream delay (99th percentile, client to client) a run must keep to count as served.</summary>
    public double BoundMs { get; init; } = 50;

    /// <summary>Share of the streams that must arrive for a run to count as served, in percent.</summary>
    public double ArrivedPercent { get; init; } = 99;

    /// <summary>
    /// Processors each server process gets to itself in the load phase (0: no pinning). With a fixed share per
    /// process, one process's limit is low enough that the load generator can offer three processes three times it.
    /// </summary>
    public int ServerCores { get; init; }

    /// <summary>The dedicated server's program; by default the Sandlot.Desktop build beside this bench's.</summary>
    public string? ServerDll { get; init; }

    /// <summary>Client counts, room size, rates, seconds and client threads of each load run.</summary>
    public NetLoadOptions Load { get; init; } = new() { Clients = [360, 720, 1080, 1440, 2160, 2880] };

    public static string Usage =>
        "cluster-load [--phases list,join,load] [--processes 3] [--list-rounds 30] [--join-samples 100] [--load-processes 1,3] [--clients 360,720,1080,1440,2160,2880] " +
        "[--bound-ms 50] [--arrived 99] [--room-size 12] [--objects 3] [--hz 20] [--payload 40] [--rpc 2] [--warmup 4] [--seconds 10] [--workers N] [--server-cores 0] [--server-dll PATH]";
}
