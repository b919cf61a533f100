using System.Diagnostics;
using System.Globalization;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Fuzz;

/// <summary>
/// Hostile players by the hundred against one room server in this process, on the simulated network:
/// valid frames of every kind, some as large as the limits allow, mixed with spoiled ones and noise.
/// With <c>udp</c> the server is the UDP host on loopback, its transport threads and all, and the players
/// real UDP clients. Prints the process's memory before, at the peak, after the burst once the server has idled, and after a full collection.
/// </summary>
internal static class NetFuzzCommand
{
    private const string GameVersion = "fuzz";

    public static int Run(long messages, int peers, int seed, bool udp)
    {
        var random = new Random(seed);
        var network = new InMemoryNetwork(seed);
        using var host = udp ? new RoomServerHost(new RoomServerHostOptions { Port = 0, LogLevel = Microsoft.Extensions.Logging.LogLevel.None }) : null;
        using var local = udp ? null : new RoomServer(network.CreateServer(), new RoomServerOptions());
        var server = host?.Server ?? local!;
        if (host is not null)
        {
            host.Start();
        }
        else
        {
            local!.Start();
        }

        FuzzPeer Connect() => host is not null
            ? new FuzzPeer(new LiteNetClientTransport(manualMode: true), "127.0.0.1", host.Port)
            : new FuzzPeer(network.CreateClient(), "server", 0);
        var samples = FuzzFrames.Samples(ViewIds.PerActor + 1);
        var clients = new FuzzPeer?[peers];
        var now = 0L;
        var sent = 0L;
        var joins = 0L;
        // The host polls on its own thread; the simulated network moves only when told to.
        void Step()
        {
            if (host is not null)
            {
                Thread.Sleep(10);
                return;
            }

            now += 10;
            network.Advance(10);
            server.Poll(now);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"net-fuzz: {messages} messages from {peers} hostile players at once over {(udp ? "UDP" : "the simulated network")}, seed {seed}"));
        var start = Sample("start");
        var peak = start;
        var clock = Stopwatch.StartNew();
        while (sent < messages)
        {
            for (var i = 0; i < peers; i++)
            {
                if (clients[i] is not { Closed: false } peer)
                {
                    clients[i]?.Dispose();
                    peer = clients[i] = Connect();
                    peer.Send(FuzzFrames.Hello(GameVersion, $"f{joins++}"), reliable: true);
                    var room = $"room{random.Next(peers / 8 + 1)}";
                    peer.Send(FuzzFrames.Enter(room, random.Next(4) == 0), reliable: true);
                    continue;
                }

                var pick = random.Next(8);
                var packet = pick switch
                {
                    0 => FuzzFrames.Noise(random),
                    1 => FuzzFrames.Mutate(random, samples[random.Next(samples.Length)]),
                    _ => samples[random.Next(samples.Length)],
                };
                peer.Send(packet, reliable: packet.Length > 1100 || random.Next(2) == 0);
                sent++;
            }

            Step();
            foreach (var peer in clients)
            {
                peer?.Poll();
            }

            if (sent % 200_000 < peers)
            {
                var sample = Sample(null);
                peak = sample.WorkingSet > peak.WorkingSet ? sample : peak;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {sent} messages, {joins} connections, kicks so far in {clock.Elapsed.TotalSeconds:F1} s"));
        Print("peak", peak);
        foreach (var peer in clients)
        {
            peer?.Dispose();
        }

        // The burst is over: a minute of the server idling on its own clock, nothing forced.
        for (var i = 0; i < 6000; i++)
        {
            Step();
        }

        Sample("after a minute idle");
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        Sample("after a full collection");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  kicks {server.Stats.Kicks}"));
        return 0;
    }

    private static MemorySample Sample(string? label)
    {
        var info = GC.GetGCMemoryInfo();
        var sample = new MemorySample(Environment.WorkingSet, info.HeapSizeBytes, info.TotalCommittedBytes);
        if (label is not null)
        {
            Print(label, sample);
        }

        return sample;
    }

    private static void Print(string label, MemorySample sample) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-24} working set {sample.WorkingSet / 1048576.0,7:F1} MB  managed heap {sample.Heap / 1048576.0,7:F1} MB  committed {sample.Committed / 1048576.0,7:F1} MB"));

    private readonly record struct MemorySample(long WorkingSet, long Heap, long Committed);
}
