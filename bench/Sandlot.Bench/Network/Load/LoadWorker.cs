/*
 * Drives a share of the simulated clients from one background thread, paced by the stage that the
 * shared LoadControl holds. Clients are added before Start, as the slot list has no lock. Each
 * pass connects a few more clients, then polls, ticks and flushes the connected ones, until the
 * stage becomes Done. Each slot keeps its client's send schedule and call count between passes.
 */
using System.Diagnostics;

namespace Sandlot.Bench.Network.Load;

/// <summary>A thread that runs a share of the simulated clients: polls them, ticks them, flushes them.</summary>
internal sealed class LoadWorker
{
    private readonly List<Slot> _slots = [];
    private readonly LoadControl _control;
    private readonly NetLoadOptions _options;
    private readonly Random _random;
    private Thread? _thread;

    public LoadWorker(LoadControl control, NetLoadOptions options, int seed)
    {
        _control = control;
        _options = options;
        _random = new Random(seed);
    }

    /// <summary>A client of this thread and the port of the server it connects to.</summary>
    public void Add(ILoadClient client, int port) => _slots.Add(new Slot(client, port));

    /// <summary>
    /// Gives the number of the last remote call sent, 0 if none. Read it after Join, because the
    /// thread raises it while running; a client that was not added throws.
    /// </summary>
    public int FinalSequence(ILoadClient client) => _slots.First(s => s.Client == client).Sequence;

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true };
        _thread.Start();
    }

    public void Join() => _thread!.Join();

    private void Run()
    {
        var tick = Stopwatch.Frequency / _options.StreamHz;
        var rpcInterval = _options.RpcPerSecond > 0 ? Stopwatch.Frequency / _options.RpcPerSecond : long.MaxValue;
        var epoch = -1;
        var connected = 0;
        var passStart = Stopwatch.GetTimestamp();
        while (_control.Stage != LoadControl.Done)
        {
            // Connect a few per pass so the handshakes do not all land at once.
            for (var i = 0; i < 8 && connected < _slots.Count; i++)
            {
                var next = _slots[connected++];
                next.Client.Connect(next.Port);
            }

            // Read once per pass, so every client in the pass works with the same stage and flags.
            var stage = _control.Stage;
            var recording = _control.Recording;
            var secondHalf = _control.SecondHalf;
            var reset = _control.ResetEpoch != epoch;
            epoch = _control.ResetEpoch;
            for (var i = 0; i < connected; i++)
            {
                var slot = _slots[i];
                var client = slot.Client;
                if (reset)
                {
                    client.Check.Reset();
                }

                client.Check.Recording = recording;
                client.Check.InSecondHalf = secondHalf;
                client.Poll();
                // Stages are compared by order: creators may enter one stage before the others,
                // and Entered keeps it to one attempt per client.
                if (!slot.Entered && client.Ready && (stage >= LoadControl.AllEnter || (stage >= LoadControl.CreatorsEnter && client.IsCreator)))
                {
                    client.EnterRoom();
                    slot.Entered = true;
                }

                var now = Stopwatch.GetTimestamp();
                if (stage == LoadControl.Sending && client.InRoom)
                {
                    // Zero marks a slot without a schedule, so this runs on its first sending pass
                    // in a room.
                    if (slot.NextTick == 0)
                    {
                        var interval = 1000 / _options.StreamHz;
                        // With a server clock, the first tick lands on a multiple of the interval:
                        // at 20 Hz and 1230 ms, 1230 % 50 is 30, so it waits 20 ms. Without one, a
                        // random offset within a tick spreads the clients.
                        slot.NextTick = client.ServerTimeMs is { } serverMs
                            ? now + ((interval - (serverMs % interval)) * Stopwatch.Frequency / 1000)
                            : now + _random.NextInt64(tick);
                        slot.NextRpc = now + _random.NextInt64(Math.Min(rpcInterval, Stopwatch.Frequency));
                    }

                    if (now >= slot.NextTick)
                    {
                        client.SendStreams(now);
                        // Stepping from the planned time keeps the rate from drifting, and the
                        // floor limits catching up. At 20 Hz, a send 300 ms late is followed by
                        // two quick ones, not six.
                        slot.NextTick = Math.Max(slot.NextTick + tick, now - tick);
                    }

                    if (now >= slot.NextRpc)
                    {
                        client.SendRpc(now, ++slot.Sequence);
                        // There is no such floor here: missed calls are all made up, one per pass.
                        slot.NextRpc += rpcInterval;
                    }
                }

                client.Flush();
            }

            var pass = Stopwatch.GetTimestamp();
            // The time includes the sleep below. A 40 ms peak fades to about 20 ms after some 700
            // shorter passes.
            PassMs = Math.Max(PassMs * 0.999, Stopwatch.GetElapsedTime(passStart, pass).TotalMilliseconds);
            passStart = pass;
            Thread.Sleep(1);
        }
    }

    /// <summary>Slowly decaying maximum of the time between two passes over this worker's clients.</summary>
    public double PassMs { get; private set; }

    private sealed class Slot
    {
        public Slot(ILoadClient client, int port) => (Client, Port) = (client, port);

        public ILoadClient Client { get; }

        public int Port { get; }

        public bool Entered { get; set; }

        public long NextTick { get; set; }

        public long NextRpc { get; set; }

        public int Sequence { get; set; }
    }
}
