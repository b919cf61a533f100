/*
 * Starts a room server, puts a fault proxy in front of it and connects two test worlds through the
 * proxy, then steps both worlds in real time. The constructor returns only when both clients are
 * in the room, so a caller can load the level at once. Setup and later waits share one frame count
 * and one clock.
 */
using System.Diagnostics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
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
    private readonly TestWorld _owner;
    private readonly TestWorld _viewer;
    /// <summary>
    /// Starts before the constructor's body, so time spent starting the server counts too, and the
    /// first frames run without sleeping until they catch up.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    public UdpCopyRig(CopyCase c, RoomOptions room)
    {
        // Port 0 leaves the choice of a free port to the system, so the host must be started
        // before the proxy reads its port.
        _host = new RoomServerHost(new RoomServerHostOptions { Port = 0 });
        _host.Start();
        _proxy = new UdpFaultProxy(_host.Port, new UdpFaultOptions
        {
            LatencyMs = c.LatencyMs / 2,
            JitterMs = c.JitterMs / 2,
            Loss = CopySmoothness.LossPerHop(c.Loss),
            Seed = c.Seed,
        });
        _owner = Client("owner", c.Seed);
        _viewer = Client("viewer", c.Seed + 1);
        // Each wait guards the next request: the room is created only from the lobby, and joined
        // only once it exists.
        StepUntilOrFail(() => Owner.Network.InLobby && Viewer.Network.InLobby, "both in the lobby", 1200);
        Owner.Network.CreateRoom("smooth", room);
        StepUntilOrFail(() => Owner.Network.InRoom, "the room made", 1200);
        Viewer.Network.JoinRoom("smooth");
        StepUntilOrFail(() => Viewer.Network.InRoom && Owner.Network.Players.Count == 2, "both in the room", 1200);
    }

    public World Owner => _owner.World;

    public World Viewer => _viewer.World;

    public float FrameTime => WorldStepping.DefaultFrameTime;

    public void Step()
    {
        Owner.Frame(FrameTime);
        Viewer.Frame(FrameTime);
        _frames++;
        // The target comes from the total frame count, not from the last frame, so a sleep that
        // runs long is made up by later frames instead of adding up.
        while (_clock.Elapsed.TotalSeconds < _frames * FrameTime)
        {
            Thread.Sleep(1);
        }
    }

    public void StepUntilOrFail(Func<bool> condition, string what, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame; the
        // test after the loop still accepts one met on the last frame.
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
        _owner.AssertNoErrors();
        _viewer.AssertNoErrors();
    }

    public void Dispose()
    {
        // The nested finally blocks let the viewer, proxy and host be disposed even when a
        // client's disposal throws, and the clients go before the network they use.
        try
        {
            _owner.Dispose();
        }
        finally
        {
            try
            {
                _viewer.Dispose();
            }
            finally
            {
                _proxy.Dispose();
                _host.Dispose();
            }
        }
    }

    private TestWorld Client(string name, int seed)
    {
        var test = new TestWorld(name, (ulong)seed);
        var world = test.World;
        CopySmoothness.SetUp(world);
#pragma warning disable CA2000 // The world's network owns its transport and disposes it with itself.
        // Connects to the proxy's port, not the host's, or the faults would be bypassed; the proxy
        // must therefore exist before this is called.
        world.Network.Connect(new LiteNetClientTransport(), NetworkSettings.Loopback, new NetworkSettings
        {
            Hosting = NetworkHostingMode.Join,
            Port = _proxy.Port,
            GameVersion = "smooth",
            Nickname = name,
            LogLevel = LogLevel.Warning,
        });
#pragma warning restore CA2000
        return test;
    }
}
