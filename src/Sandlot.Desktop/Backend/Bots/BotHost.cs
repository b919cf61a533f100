using System.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Bots;
using Sandlot.Game.Platform;
using Sandlot.Game;
using Sandlot.Net.Hosting;

namespace Sandlot.Desktop.Backend.Bots;

/// <summary>
/// Runs the bots of this process on a thread of their own, never in a window's frame loop: a supervisor with its
/// watcher and every bot world, stepped at 60 frames a second of real time over real UDP to the room service.
/// Every world it makes is only ever stepped on that thread.
/// </summary>
internal sealed class BotHost : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly Thread _thread;
    private readonly string _address;
    private readonly int _port;
    private readonly BotSupervisorOptions _options;
    private volatile bool _stopping;
    private int _made;

    public BotHost(string address, int port, BotSupervisorOptions options)
    {
        _address = address;
        _port = port;
        _options = options;
        _thread = new Thread(Run) { IsBackground = true, Name = "bots" };
        _thread.Start();
    }

    private World Connect(string nickname)
    {
        var world = new World(new WorldOptions { Name = nickname, Seed = (_options.Seed * 1000UL) + (ulong)++_made });
        BotInput.Register(world);
        GameSetup.Register(world);
        Advertising.Use(world, new RecordingAdvertisingService());
        Advertising.TurnOff(world);
        world.Network.ServiceNetwork = UdpRoomServiceNetwork.Default;
        world.Network.Connect(new NetworkSettings
        {
            Hosting = NetworkHostingMode.Join,
            Address = _address,
            Port = _port,
            GameVersion = GameInfo.Version,
            Nickname = nickname,
        });
        return world;
    }

    private void Run()
    {
        // The embedded service starts with the player's first connection; give it a moment to listen.
        Thread.Sleep(1500);
        using var supervisor = new BotSupervisor(Connect, _options);
        var period = Stopwatch.Frequency / 60.0;
        var next = (double)Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            supervisor.Step(FrameTime);
            next += period;
            var now = Stopwatch.GetTimestamp();
            if (now - next > Stopwatch.Frequency / 4)
            {
                // A quarter of a second behind: give up catching up.
                next = now;
            }

            while (Stopwatch.GetTimestamp() < next - (Stopwatch.Frequency / 500))
            {
                Thread.Sleep(1);
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
