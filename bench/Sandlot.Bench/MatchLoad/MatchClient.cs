using Sandlot.Engine.Scene;

namespace Sandlot.Bench.MatchLoad;

/// <summary>One player of a harnessed match: its game world, the bot that plays it, and what is measured of it.</summary>
internal sealed class MatchClient
{
    public const float FrameTime = 1f / 60f;

    public MatchClient(World world, int index, CountingLogSink log, MatchPlan plan, int frameCapacity)
    {
        World = world;
        Log = log;
        Index = index;
        Role = plan.RoleOf(index);
        Bot = new MatchBot(world, Role, plan, (plan.Seed * 7919) + index);
        Meter = new FrameMeter(frameCapacity);
        World.Network.AddCallbackTarget(Kicks);
    }

    public World World { get; }

    public int Index { get; }

    public CountingLogSink Log { get; }

    public MatchRole Role { get; }

    public MatchBot Bot { get; }

    public FrameMeter Meter { get; }

    public KickWatch Kicks { get; } = new();

    /// <summary>Bytes received when measuring started, and when it stopped.</summary>
    public long BytesAtStart { get; set; }

    public long BytesAtEnd { get; set; }

    public int FramesStepped { get; private set; }

    /// <summary>The exception that ended this client's frames (the program would have ended there), or null.</summary>
    public Exception? Crash { get; private set; }

    /// <summary>
    /// The bot's move, then one frame at the fixed frame time, measured while the meter runs. An exception out of
    /// the frame is what would end the program: the client is counted as crashed, drops its connection and stops.
    /// </summary>
    public void Step()
    {
        if (Crash != null)
        {
            return;
        }

        try
        {
            Bot.BeforeFrame();
            Meter.Begin();
            World.Frame(FrameTime);
            Meter.End();
            FramesStepped++;
        }
        catch (Exception e)
        {
            Crash = e;
            Console.Error.WriteLine($"{World.Name} crashed at frame {FramesStepped}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            World.Network.Dispose();
        }
    }
}
