using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.MatchLoad;

/// <summary>One player of a harnessed match: its game world, the bot that plays it, and what is measured of it.</summary>
internal sealed class MatchClient
{
    public const float FrameTime = 1f / 60f;

    private readonly string _map;
    private volatile bool _inMatch;

    public MatchClient(World world, int index, CountingLogSink log, MatchPlan plan, MatchRoom room, int frameCapacity)
    {
        World = world;
        Log = log;
        Index = index;
        Role = plan.RoleOf(index);
        Bot = new MatchBot(world, Role, plan, (plan.Seed * 7919) + index);
        Lobby = new LobbyBot(world, index == 0, plan, room);
        _map = plan.Map;
        Meter = new FrameMeter(frameCapacity);
        World.Network.AddCallbackTarget(Kicks);
    }

    public World World { get; }

    public int Index { get; }

    public CountingLogSink Log { get; }

    public MatchRole Role { get; }

    public MatchBot Bot { get; }

    public LobbyBot Lobby { get; }

    /// <summary>In the room, on the map, with a character or a vehicle; updated after each frame, read from other threads.</summary>
    public bool InMatch => _inMatch;

    public FrameMeter Meter { get; }

    public KickWatch Kicks { get; } = new();

    /// <summary>Bytes received when measuring started, and when it stopped.</summary>
    public long BytesAtStart { get; set; }

    public long BytesAtEnd { get; set; }

    /// <summary>UDP datagrams received when measuring started, and when it stopped.</summary>
    public long PacketsAtStart { get; set; }

    public long PacketsAtEnd { get; set; }

    /// <summary>KB/s received as LiteNetLib counts it (its headers, acknowledgements and resends included).</summary>
    public double KilobytesPerSecond(double seconds) => seconds > 0 ? (BytesAtEnd - BytesAtStart) / seconds / 1024.0 : 0;

    /// <summary>The same with each datagram's IPv4 and UDP headers (28 bytes) added.</summary>
    public double KilobytesPerSecondWithIp(double seconds) =>
        seconds > 0 ? (BytesAtEnd - BytesAtStart + (28 * (PacketsAtEnd - PacketsAtStart))) / seconds / 1024.0 : 0;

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
            Lobby.BeforeFrame();
            Bot.BeforeFrame();
            Meter.Begin();
            World.Frame(FrameTime);
            Meter.End();
            FramesStepped++;
            _inMatch = World.Network.InRoom && World.ActiveSceneName == _map && World.FindWithTag(Game.Lobby.Vocabulary.Tags.PlayerCanvas) != null;
        }
        catch (Exception e)
        {
            Crash = e;
            Console.Error.WriteLine($"{World.Name} crashed at frame {FramesStepped}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            World.Network.Dispose();
        }
    }
}
