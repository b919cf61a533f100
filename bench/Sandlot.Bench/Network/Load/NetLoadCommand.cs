/*
 * Compares servers under the same simulated load, in one of two roles picked by the options. With
 * Serve set, the process becomes a server under test and returns what LoadServerProcess.Run gives.
 * Otherwise it is the parent: for each client count and each mode it starts a fresh ServerChild,
 * lets LoadRun.Measure drive the clients against it, prints one row and disposes the child before
 * the next run.
 */
using System.Globalization;

namespace Sandlot.Bench.Network.Load;

/// <summary>
/// Load harness: simulated players over UDP on loopback against our room server and against two bare
/// LiteNetLib relays of the same traffic. Each server runs in a child process so its CPU time is its own.
/// </summary>
internal static class NetLoadCommand
{
    public static int Run(NetLoadOptions options)
    {
        // ServerChild starts this same executable with --serve, so this test has to come before
        // anything is printed: the parent reads the child's first output line as its READY
        // message.
        if (options.Serve is not null)
        {
            return LoadServerProcess.Run(options);
        }

        string[] modes = options.Mode == "all" ? ["bare-immediate", "bare-gather", "ours"] : options.Mode.Split(',');
        Console.WriteLine(NetLoadOptions.Usage);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rooms of {options.RoomSize}, {options.ObjectsPerClient} objects x {options.StreamHz} Hz x {options.PayloadBytes} B, {options.RpcPerSecond} calls/s, {options.Workers} client threads, {Environment.ProcessorCount} cores, warm-up {options.WarmupSeconds} s, measured {options.Seconds} s, our flush interval {options.FlushMs} ms growing to {Math.Max(options.FlushMs, options.BusyFlushMs)} ms at 1,000 connections, our streams on server ticks {options.Align}, our transport threads {options.TransportThreads}, our sockets {options.TransportSockets}, our worker threads {options.WorkerThreads?.ToString(CultureInfo.InvariantCulture) ?? "default"}, native sockets (every server) {options.NativeSockets}, bare relays on the light manager {options.BareLight}"));
        Console.WriteLine(LoadResult.Header);
        foreach (var clients in options.Clients)
        {
            foreach (var mode in modes)
            {
                var result = RunOne(options, mode, clients);
                Console.WriteLine(result.Row);
            }
        }

        return 0;
    }

    private static LoadResult RunOne(NetLoadOptions options, string mode, int count)
    {
        using var server = new ServerChild(mode, options.Port, options.FlushMs, options.BusyFlushMs, options.TransportThreads, options.TransportSockets, options.WorkerThreads, options.NativeSockets, options.BareLight);
        // Clients take the port from the child, not from the options, because 0 there means the
        // system picked one. The last argument of the bare client is true for bare-gather alone.
        return LoadRun.Measure(options, mode, count, server, _ => server.Port, i => mode == "ours" ? new OursLoadClient(options, i) : new BareLoadClient(options, i, mode == "bare-gather"));
    }
}
