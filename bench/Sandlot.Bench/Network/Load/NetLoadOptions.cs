namespace Sandlot.Bench.Network.Load;

/// <summary>Settings of the network load harness, read from its command line.</summary>
internal sealed class NetLoadOptions
{
    public string Mode { get; init; } = "all";

    public int[] Clients { get; init; } = [960];

    public int RoomSize { get; init; } = 12;

    public int ObjectsPerClient { get; init; } = 3;

    public int StreamHz { get; init; } = 20;

    public int PayloadBytes { get; init; } = 40;

    public int RpcPerSecond { get; init; } = 2;

    public int WarmupSeconds { get; init; } = 4;

    public int Seconds { get; init; } = 10;

    public int Workers { get; init; } = Math.Max(2, Environment.ProcessorCount - 4);

    /// <summary>0 lets the system pick a free port for each server under test.</summary>
    public int Port { get; init; }

    /// <summary>Our server's shortest time between two sends to one recipient.</summary>
    public int FlushMs { get; init; } = new Sandlot.Net.Server.RoomServerOptions().FlushIntervalMs;

    /// <summary>Our server's interval once it has 1,000 connections or more (it grows from <see cref="FlushMs"/> with them); no less than <see cref="FlushMs"/>.</summary>
    public int BusyFlushMs { get; init; } = new Sandlot.Net.Server.RoomServerOptions().BusyFlushIntervalMs;

    /// <summary>Our clients write their streams on whole ticks of the server's clock; by default each keeps its own clock, as the game does.</summary>
    public bool Align { get; init; }

    /// <summary>Threads that handle our server's rooms and send; null keeps the host's default.</summary>
    public int? WorkerThreads { get; init; }

    /// <summary>Every server under test, ours and the bare relays alike, lets the UDP library call the system's socket functions directly.</summary>
    public bool NativeSockets { get; init; } = true;

    /// <summary>Our server lets the UDP library use its own threads.</summary>
    public bool TransportThreads { get; init; } = true;

    /// <summary>UDP sockets sharing our server's port, each on a thread of its own; 1 is one socket. By default the dedicated server's.</summary>
    public int TransportSockets { get; init; } = Sandlot.Net.Server.RoomServerHostOptions.DedicatedTransportSockets;

    /// <summary>
    /// The bare relays and their clients run the library's light manager, whose sequenced channel acknowledges
    /// every packet and sends the last one again until acknowledged; by default they run the full one, as our server does.
    /// </summary>
    public bool BareLight { get; init; }

    /// <summary>Set in the child process that hosts the server under test.</summary>
    public string? Serve { get; init; }

    public static string Usage =>
        "net-load [--mode ours|bare-immediate|bare-gather|all, or a list: ours,bare-immediate] [--clients 960[,1440,...]] [--room-size 12] " +
        "[--objects 3] [--hz 20] [--payload 40] [--rpc 2] [--warmup 4] [--seconds 10] [--workers N] [--port 0] [--flush-ms 6] [--busy-flush-ms 25] [--align false] [--transport-threads true] [--transport-sockets 2] [--worker-threads N] [--native-sockets true] [--bare-light false]";
}
