/*
 * Hosts the one server that options.Serve names and answers a line protocol on standard input and
 * output. Each known case starts its server and fills the same delegates, so the command loop need
 * not know which one runs. The loop begins once the READY line has given the parent the port, then
 * serves reset and stats until quit. An unknown name returns 2 before READY is printed.
 */
using System.Diagnostics;
using System.Globalization;
using Sandlot.Net.Server;

namespace Sandlot.Bench.Network.Load;

/// <summary>
/// The child process that hosts the server under test, so its CPU time is measured apart from the
/// simulated clients. Talks to the parent over standard input and output.
/// </summary>
internal static class LoadServerProcess
{
    public static int Run(NetLoadOptions options)
    {
        Func<long> delivered;
        Func<long> datagrams;
        // The bare relays keep these two defaults: their STATS line ends with empty text and a
        // reset changes nothing.
        Func<string> extra = () => string.Empty;
        Action reset = () => { };
        Action stop;
        int port;
        switch (options.Serve)
        {
            case "ours":
                var host = new RoomServerHost(new RoomServerHostOptions
                {
                    Port = options.Port,
                    TransportThreads = options.TransportThreads,
                    TransportSockets = options.TransportSockets,
                    NativeSockets = options.NativeSockets,
                    WorkerThreads = options.WorkerThreads ?? new RoomServerHostOptions().WorkerThreads,
                    MaxPlayers = 20_000,
                    MaxRooms = 5_000,
                    LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                    TransportStatistics = true,
                    Server = new RoomServerOptions { MaxPlayersPerRoom = 64, FlushIntervalMs = options.FlushMs, BusyFlushIntervalMs = options.BusyFlushMs },
                });
                host.Start();
                // Read back after Start because the requested port may be 0, which lets the system
                // pick one.
                port = host.Port;
                delivered = () => host.Stats.FramesDelivered;
                datagrams = () => host.DatagramsSent;
                extra = () => string.Create(CultureInfo.InvariantCulture, $"flush={host.Server.FlushIntervalMs}ms polls={host.Stats.Polls} busy={host.Stats.BusyMs:F0}ms packets={host.Stats.PacketsSent} received={host.DatagramsReceived} resent={host.Resent} added-p50={host.Stats.AddedDelay.Percentile(0.5):F1}ms added-p99={host.Stats.AddedDelay.Percentile(0.99):F1}ms added-max={host.Stats.AddedDelay.Percentile(1):F1}ms sockets={string.Join('/', host.ConnectionsPerSocket())}");
                stop = host.Dispose;
                // Clears only the delay samples; the counters run on, so a figure for one interval
                // is the difference of two STATS lines.
                reset = host.Stats.AddedDelay.Clear;
                break;
            case "bare-immediate":
            case "bare-gather":
                var relay = new BareRelay(options.Serve == "bare-gather", options.Port, options.NativeSockets, options.BareLight);
                port = relay.Port;
                var thread = new Thread(relay.Run) { IsBackground = true };
                thread.Start();
                delivered = () => Interlocked.Read(ref relay.Delivered);
                datagrams = () => relay.DatagramsSent;
                stop = () =>
                {
                    // Stop has to come first, since Join has no timeout and waits until Run
                    // returns.
                    relay.Stop();
                    thread.Join();
                };
                break;
            default:
                Console.Error.WriteLine($"unknown server {options.Serve}");
                return 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"READY {port}"));
        string? line;
        // Null means the parent closed the pipe, which ends the child just as quit does; unknown
        // lines are ignored.
        while ((line = Console.ReadLine()) is not null && line != "quit")
        {
            if (line == "reset")
            {
                reset();
            }
            else if (line == "stats")
            {
                var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                // The extra text goes last because it contains spaces itself, so only the fields
                // before it can be split by position.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"STATS {cpu} {delivered()} {datagrams()} {extra()}"));
            }
        }

        stop();
        return 0;
    }
}
