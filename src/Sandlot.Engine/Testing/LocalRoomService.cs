using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Testing;

/// <summary>
/// A room service and several client worlds in one process, over the in-memory transport (every message
/// passes through the real codec). <see cref="Step"/> runs one frame of every client, then one poll of the
/// server, then moves the simulated network's clock on by the frame time; waits are bounded by frames. Disposing it
/// fails the test when a client's or the server's log holds an error the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class LocalRoomService : IDisposable
{
    public const string ServerAddress = "local";

    private readonly LocalRoomServiceOptions _options;
    private readonly List<World> _clients = [];
    private readonly Dictionary<World, MemoryLogSink> _logs = [];
    private readonly ErrorCheck _check = new();
    private double _clockMs;
    private bool _disposed;

    public LocalRoomService(LocalRoomServiceOptions? options = null)
    {
        _options = options ?? new LocalRoomServiceOptions();
        Network = new InMemoryNetwork(_options.Seed);
        ServerTransport = Network.CreateServer(ServerAddress);
        ServerLog = new ServerLogRecorder(_options.ServerLogger);
        _check.Watch("server", ServerLog.Lines);
        Server = new RoomServer(ServerTransport, _options.Server, ServerLog);
        Server.Start();
        for (var i = 0; i < _options.Clients; i++)
        {
            AddClient();
        }
    }

    public LocalRoomService(int clients, Action<World>? setup = null)
        : this(new LocalRoomServiceOptions { Clients = clients, Setup = setup })
    {
    }

    public InMemoryNetwork Network { get; }

    public InMemoryServerTransport ServerTransport { get; }

    public RoomServer Server { get; }

    /// <summary>What the room server logged at warning level and above; its errors count in the error check.</summary>
    public ServerLogRecorder ServerLog { get; }

    /// <summary>Further servers on the same network (the other processes of a cluster, say), polled after <see cref="Server"/>.</summary>
    public List<RoomServer> OtherServers { get; } = [];

    public bool ServerRunning { get; private set; } = true;

    public IReadOnlyList<World> Clients => _clients;

    public World this[int index] => _clients[index];

    public float FrameTime => _options.FrameTime;

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Creates a client world named "client{n}" (nickname the same), runs the setup and connects it.</summary>
    public World AddClient(string? name = null, InMemoryLinkOptions? link = null)
    {
        var index = _clients.Count;
        name ??= $"client{index}";
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { Name = name, Seed = (ulong)(_options.Seed * 1000) + (ulong)index + 1, LogSinks = [log] });
        _clients.Add(world);
        _logs[world] = log;
        _check.Watch(name, log);
        _options.Setup?.Invoke(world);
        if (_options.Connect)
        {
            Connect(world, link);
        }

        return world;
    }

    /// <param name="address">Which server of the network: <see cref="ServerAddress"/>, or one of <see cref="OtherServers"/>.</param>
    public void Connect(World world, InMemoryLinkOptions? link = null, string address = ServerAddress) =>
        world.Network.Connect(
            Network.CreateClient(link ?? _options.Link),
            address,
            new NetworkSettings { GameVersion = _options.GameVersion, Nickname = world.Name, LogLevel = LogLevel.Warning });

    /// <summary>The log lines a client world wrote.</summary>
    public MemoryLogSink LogOf(World world) => _logs[world];

    /// <summary>Bytes the client has received over its link.</summary>
    public long BytesReceived(World world) =>
        world.Network.Transport is InMemoryClientTransport transport ? transport.BytesReceived : 0;

    public void Step(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            StepOnce(null);
        }
    }

    /// <summary>Steps one frame, writing the bytes this thread allocated in each client's own frame, in client order.</summary>
    public void StepMeasuring(long[] allocatedByClient) => StepOnce(allocatedByClient);

    private void StepOnce(long[]? allocated)
    {
        for (var i = 0; i < _clients.Count; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            _clients[i].Frame(_options.FrameTime);
            if (allocated != null && i < allocated.Length)
            {
                allocated[i] = GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }

        if (ServerRunning)
        {
            Server.Poll(Network.NowMs);
        }

        foreach (var other in OtherServers)
        {
            other.Poll(Network.NowMs);
        }

        var before = (long)_clockMs;
        _clockMs += _options.FrameTime * 1000.0;
        Network.Advance((long)_clockMs - before);
        FrameCount++;
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / _options.FrameTime) - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true if it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Like <see cref="StepUntil"/>, but throws with <paramref name="what"/> when the condition never holds.</summary>
    public void StepUntilOrFail(Func<bool> condition, string what, int maxFrames = 300)
    {
        if (!StepUntil(condition, maxFrames))
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}");
        }
    }

    /// <summary>Steps until every client is in the lobby.</summary>
    public void WaitForLobby(int maxFrames = 300) =>
        StepUntilOrFail(() => AllInState(ClientState.InLobby, _clients), "every client in the lobby", maxFrames);

    /// <summary>The first client creates the room, then every other one joins it, each in order; steps until all are in.</summary>
    public void JoinAll(string room = "room", RoomOptions? options = null, int maxFrames = 600)
    {
        WaitForLobby(maxFrames);
        _clients[0].Network.CreateRoom(room, options);
        StepUntilOrFail(() => _clients[0].Network.InRoom, $"{_clients[0].Name} in room \"{room}\"", maxFrames);
        for (var i = 1; i < _clients.Count; i++)
        {
            Join(_clients[i], room, maxFrames);
        }

        StepUntilOrFail(() => EveryoneSees(_clients.Count), "every client sees every player", maxFrames);
    }

    /// <summary>One client joins a room and the harness steps until it is in.</summary>
    public void Join(World client, string room = "room", int maxFrames = 600)
    {
        StepUntilOrFail(() => client.Network.InLobby, $"{client.Name} in the lobby", maxFrames);
        client.Network.JoinRoom(room);
        StepUntilOrFail(() => client.Network.InRoom, $"{client.Name} in room \"{room}\"", maxFrames);
    }

    /// <summary>Stops the server: it tells every client goodbye.</summary>
    public void StopServer()
    {
        if (ServerRunning)
        {
            Server.Stop();
            ServerRunning = false;
        }
    }

    /// <summary>Declares that an error line containing <paramref name="fragment"/>, in the server's or any client's log, is part of what the test checks.</summary>
    public void ExpectError(string fragment) => _check.Expect(fragment);

    /// <summary>Throws if the server or any client logged an error not declared expected, listing them; <paramref name="expected"/> fragments are allowed too.</summary>
    public void AssertNoErrors(params string[] expected) => _check.ThrowIfUnexpected(expected);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var client in _clients)
        {
            client.Network.Dispose();
        }

        StopServer();
        Server.Dispose();
        _check.ThrowIfUnexpected();
    }

    private bool EveryoneSees(int count)
    {
        foreach (var client in _clients)
        {
            if (!client.Network.InRoom || client.Network.Players.Count != count)
            {
                return false;
            }
        }

        return true;
    }

    private static bool AllInState(ClientState state, List<World> clients)
    {
        foreach (var client in clients)
        {
            if (client.Network.State != state)
            {
                return false;
            }
        }

        return true;
    }
}
