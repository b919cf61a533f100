using System.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// One thread that steps its share of the clients, each world always on this thread, one after the other, at
/// 60 frames a second of real time (the server and the network run on the wall clock). A lane that falls more
/// than a frame behind counts the frame as late; a quarter of a second behind, it gives up catching up.
/// Different worlds may step on different threads at once: the current world is per thread, the engine's shared
/// caches are concurrent dictionaries or lazy values, its counters and Jitter2's body ids are interlocked, and
/// Jitter2's other statics are per thread (its worker pool is only used by multithreaded steps, which headless
/// worlds do not take).
/// </summary>
internal sealed class ClientLane(List<MatchClient> clients, Func<int> phase, Func<bool> stopping, AllocationTypes? types)
{
    private const int Measuring = 1;
    private Thread? _thread;

    public int Frames { get; private set; }

    public int LateFrames { get; private set; }

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "match lane" };
        _thread.Start();
    }

    public void Join() => _thread?.Join();

    private void Run()
    {
        types?.OnlyThisThread();
        var period = Stopwatch.Frequency / 60.0;
        var next = (double)Stopwatch.GetTimestamp();
        while (!stopping())
        {
            var now = Stopwatch.GetTimestamp();
            if (now - next > period)
            {
                LateFrames++;
                if (now - next > Stopwatch.Frequency / 4)
                {
                    next = now;
                }
            }

            var measuring = phase() == Measuring;
            foreach (var client in clients)
            {
                if (measuring != client.Meter.Measuring)
                {
                    Switch(client, measuring);
                }

                client.Step();
            }

            if (measuring)
            {
                Frames++;
            }

            next += period;
            while (Stopwatch.GetTimestamp() < next - (Stopwatch.Frequency / 667))
            {
                Thread.Sleep(1);
            }

            while (Stopwatch.GetTimestamp() < next)
            {
                Thread.Yield();
            }
        }
    }

    private static void Switch(MatchClient client, bool measuring)
    {
        var udp = client.World.Network.Transport as LiteNetClientTransport;
        var bytes = udp?.BytesReceived ?? 0;
        var packets = udp?.PacketsReceived ?? 0;
        if (measuring)
        {
            client.BytesAtStart = bytes;
            client.PacketsAtStart = packets;
            client.Meter.Start();
        }
        else
        {
            client.BytesAtEnd = bytes;
            client.PacketsAtEnd = packets;
            client.Meter.Stop();
        }
    }
}
