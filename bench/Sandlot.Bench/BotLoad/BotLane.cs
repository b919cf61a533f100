using System.Diagnostics;
using Sandlot.Bench.MatchLoad;
using Sandlot.Game.Bots;

namespace Sandlot.Bench.BotLoad;

/// <summary>
/// One thread with a bot supervisor of its own, serving its share of the rooms: at 60 frames a second of real time
/// it runs the supervisor's look, then each bot's brain and world frame, timing each bot by itself (brain and frame
/// together) into a <see cref="FrameMeter"/> made when the bot first appears, so measuring allocates nothing.
/// </summary>
internal sealed class BotLane(Func<BotSupervisor> create, int capacity, Func<bool> measuring, Func<bool> stopping, AllocationTypes? types)
{
    private const float FrameTime = 1f / 60f;
    private readonly Dictionary<BotClient, FrameMeter> _meters = [];

    // The lane's thread adds a meter when a bot appears while the main thread reads them.
    private readonly Lock _metersGate = new();
    private Thread? _thread;

    public BotSupervisor? Supervisor { get; private set; }

    /// <summary>The bots met so far and their meters, copied.</summary>
    public List<KeyValuePair<BotClient, FrameMeter>> Meters()
    {
        lock (_metersGate)
        {
            return [.. _meters];
        }
    }

    public int Frames { get; private set; }

    /// <summary>With <c>--types</c>: what the bots' world frames allocated while measured, stage by stage.</summary>
    public Engine.Scene.FrameAllocations Stages { get; } = new();

    /// <summary>With <c>--types</c>: bytes the bots' brains allocated while measured, and in how many bot frames.</summary>
    public (long Bytes, int Frames) Brains { get; private set; }

    public int LateFrames { get; private set; }

    public Exception? Crash { get; private set; }

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "bot lane" };
        _thread.Start();
    }

    public void Join() => _thread?.Join();

    private void Run()
    {
        try
        {
            types?.OnlyThisThread();
            using var supervisor = create();
            Supervisor = supervisor;
            var period = Stopwatch.Frequency / 60.0;
            var next = (double)Stopwatch.GetTimestamp();
            while (!stopping())
            {
                var now = Stopwatch.GetTimestamp();
                var on = measuring();
                if (on && now - next > period)
                {
                    LateFrames++;
                }

                if (now - next > Stopwatch.Frequency / 4)
                {
                    next = now;
                }

                Step(supervisor, on);
                Frames += on ? 1 : 0;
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
        catch (Exception e)
        {
            Crash = e;
        }
    }

    private void Step(BotSupervisor supervisor, bool on)
    {
        supervisor.Look();
        supervisor.Watcher.Frame(FrameTime);
        var bots = supervisor.Bots;
        for (var i = 0; i < bots.Count; i++)
        {
            var bot = bots[i];
            FrameMeter? meter;
            lock (_metersGate)
            {
                if (!_meters.TryGetValue(bot, out meter))
                {
                    meter = new FrameMeter(capacity);
                    _meters[bot] = meter;
                }
            }

            if (on != meter.Measuring)
            {
                if (on)
                {
                    meter.Start();
                }
                else
                {
                    meter.Stop();
                }
            }

            meter.Begin();
            var probing = on && types != null;
            var before = probing ? GC.GetAllocatedBytesForCurrentThread() : 0;
            bot.BeforeFrame();
            if (probing)
            {
                var brain = GC.GetAllocatedBytesForCurrentThread() - before;
                Brains = brain > 0 ? (Brains.Bytes + brain, Brains.Frames + 1) : Brains;
            }

            bot.World.Allocations = probing ? Stages : null;
            bot.World.Frame(FrameTime);
            meter.End();
        }
    }
}
