using System.Diagnostics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.Faults;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>
/// The two clients over real UDP on loopback: a room server on its own thread, each client talking to it through a
/// <see cref="UdpFaultProxy"/> that adds the case's delay, jitter and loss (to every datagram, LiteNetLib's own acks
/// and resends included). Frames are paced to the wall clock, so the worlds' clocks keep step with the network's.
/// </summary>
internal sealed class UdpCopyRig : ICopyRig
{
    private readonly RoomServerHost _host;
    private readonly UdpFaultProxy _proxy;
    private readonly MemoryLogSink _ownerLog = new();
    private readonly MemoryLogSink _viewerLog = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    public UdpCopyRig(CopyCase c, RoomOptions room)
    {
        _host = new RoomServerHost(new RoomServerHostOptions { Port = 0 });
        _host.Start();
        _proxy = new UdpFaultProxy(_host.Port, new UdpFaultOptions
        {
            LatencyMs = c.LatencyMs / 2,
            JitterMs = c.JitterMs / 2,
            Loss = CopySmoothness.LossPerHop(c.Loss),
            Seed = c.Seed,
        });
        Owner = Client("owner", _ownerLog, c.Seed);
        Viewer = Client("viewer", _viewerLog, c.Seed + 1);
        StepUntilOrFail(() => Owner.Network.InLobby && Viewer.Network.InLobby, "both in the lobby", 1200);
        Owner.Network.CreateRoom("smooth", room);
        StepUntilOrFail(() => Owner.Network.InRoom, "the room made", 1200);
        Viewer.Network.JoinRoom("smooth");
        StepUntilOrFail(() => Viewer.Network.InRoom && Owner.Network.Players.Count == 2, "both in the room", 1200);
    }

    public World Owner { get; }

    public World Viewer { get; }

    public float FrameTime => 1f / 60f;

    public void Step()
    {
        Owner.Frame(FrameTime);
        Viewer.Frame(FrameTime);
        _frames++;
        while (_clock.Elapsed.TotalSeconds < _frames * FrameTime)
        {
            Thread.Sleep(1);
        }
    }

    public void StepUntilOrFail(Func<bool> condition, string what, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }

        if (!condition())
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}");
        }
    }

    public void AssertNoErrors()
    {
        foreach (var entry in _ownerLog.Entries.Concat(_viewerLog.Entries))
        {
            if (entry.Level == LogLevel.Error)
            {
                throw new InvalidOperationException("Unexpected error in the log: " + entry.Message);
            }
        }
    }

    public void Dispose()
    {
        Owner.Network.Dispose();
        Viewer.Network.Dispose();
        _proxy.Dispose();
        _host.Dispose();
    }

    private World Client(string name, MemoryLogSink log, int seed)
    {
        var world = new World(new WorldOptions { Name = name, Seed = (ulong)seed, LogSinks = [log] });
        CopySmoothness.SetUp(world);
        world.Network.Connect(new LiteNetClientTransport(), NetworkSettings.Loopback, new NetworkSettings
        {
            Hosting = NetworkHostingMode.Join,
            Port = _proxy.Port,
            GameVersion = "smooth",
            Nickname = name,
            LogLevel = LogLevel.Warning,
        });
        return world;
    }
}
