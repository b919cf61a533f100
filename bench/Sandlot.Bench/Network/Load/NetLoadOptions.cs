using System.Globalization;

namespace Sandlot.Bench.Network.Load;

/// <summary>Command line of the network load harness.</summary>
internal sealed class NetLoadOptions
{
    public string Mode { get; private set; } = "all";

    public int[] Clients { get; private set; } = [960];

    public int RoomSize { get; private set; } = 12;

    public int ObjectsPerClient { get; private set; } = 3;

    public int StreamHz { get; private set; } = 20;

    public int PayloadBytes { get; private set; } = 40;

    public int RpcPerSecond { get; private set; } = 2;

    public int WarmupSeconds { get; private set; } = 4;

    public int Seconds { get; private set; } = 10;

    public int Workers { get; private set; } = Math.Max(2, Environment.ProcessorCount - 4);

    /// <summary>0 lets the system pick a free port for each server under test.</summary>
    public int Port { get; private set; }

    /// <summary>Our server's shortest time between two sends to one recipient.</summary>
    public int FlushMs { get; private set; } = 5;

    /// <summary>Our clients write their streams on whole ticks of the server's clock; by default each keeps its own clock, as the game does.</summary>
    public bool Align { get; private set; }

    /// <summary>Threads that handle our server's rooms and send; null keeps the host's default.</summary>
    public int? WorkerThreads { get; private set; }

    /// <summary>Every server under test, ours and the bare relays alike, lets the UDP library call the system's socket functions directly.</summary>
    public bool NativeSockets { get; private set; } = true;

    /// <summary>Our server lets the UDP library use its own threads.</summary>
    public bool TransportThreads { get; private set; } = true;

    /// <summary>Set in the child process that hosts the server under test.</summary>
    public string? Serve { get; private set; }

    public static NetLoadOptions Parse(string[] args)
    {
        var options = new NetLoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--mode": options.Mode = value; i++; break;
                case "--clients": options.Clients = [.. value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture))]; i++; break;
                case "--room-size": options.RoomSize = Int(value); i++; break;
                case "--objects": options.ObjectsPerClient = Int(value); i++; break;
                case "--hz": options.StreamHz = Int(value); i++; break;
                case "--payload": options.PayloadBytes = Math.Max(16, Int(value)); i++; break;
                case "--rpc": options.RpcPerSecond = Int(value); i++; break;
                case "--warmup": options.WarmupSeconds = Int(value); i++; break;
                case "--seconds": options.Seconds = Int(value); i++; break;
                case "--workers": options.Workers = Int(value); i++; break;
                case "--port": options.Port = Int(value); i++; break;
                case "--flush-ms": options.FlushMs = Int(value); i++; break;
                case "--align": options.Align = bool.Parse(value); i++; break;
                case "--worker-threads": options.WorkerThreads = Int(value); i++; break;
                case "--native-sockets": options.NativeSockets = bool.Parse(value); i++; break;
                case "--transport-threads": options.TransportThreads = bool.Parse(value); i++; break;
                case "--serve": options.Serve = value; i++; break;
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }

        return options;
    }

    public static string Usage =>
        "net-load [--mode ours|bare-immediate|bare-gather|all, or a list: ours,bare-immediate] [--clients 960[,1440,...]] [--room-size 12] " +
        "[--objects 3] [--hz 20] [--payload 40] [--rpc 2] [--warmup 4] [--seconds 10] [--workers N] [--port 0] [--flush-ms 5] [--align false] [--transport-threads true] [--worker-threads N] [--native-sockets true]";

    private static int Int(string value) => int.Parse(value, CultureInfo.InvariantCulture);
}
