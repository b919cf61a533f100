using Sandlot.Engine.Scene;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport;

namespace Sandlot.Engine.Networking;

/// <summary>
/// One world's view of the room service (<c>world.Network</c>): the connection, the lobby and room
/// operations, the room's players and properties, networked objects, remote calls and state streams.
/// Received messages are handled in the frame's network step, where room callbacks reach the scene's
/// components (<see cref="INetworkCallbacks"/>); state streams are written on serialisation ticks and
/// everything is sent in the frame's flush step.
/// </summary>
public sealed partial class NetworkClient : IDisposable, IWorldSystem
{
    private readonly World _world;
    private RoomClient? _client;
    private IClientTransport? _transport;
    private RoomServerHost? _host;
    private ServiceLogger? _clientLog;
    private ServiceLogger? _hostLog;
    private IReadOnlyList<Net.Protocol.RoomInfo>? _roomListSource;
    private RoomInfo[] _roomList = [];
    private NetworkRoom? _room;

    internal NetworkClient(World world)
    {
        _world = world;
        _writer = new NetworkStreamWriter(NetLimits.Default.MaxStreamPayload);
        _reader = new NetworkStreamReader(NetLimits.Default.MaxStreamPayload);
        world.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Settings of the last connection.</summary>
    public NetworkSettings Settings { get; private set; } = new();

    /// <summary>The connection underneath, for what this facade does not cover; null before the first connect.</summary>
    public RoomClient? Connection => _client;

    /// <summary>The transport of the current connection (the in-memory one in tests).</summary>
    public IClientTransport? Transport => _transport;

    /// <summary>The room service this game hosts in-process, or null when it joined another.</summary>
    public RoomServerHost? Host => _host;

    public bool IsHosting => _host is not null;

    public ClientState State => _client is null ? ClientState.Disconnected : (ClientState)_client.State;

    /// <summary>Connected and past the handshake: in the lobby, joining, in a room or leaving one.</summary>
    public bool IsConnected => State is not ClientState.Disconnected and not ClientState.Connecting;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    internal ClientRoom? ServiceRoom => State == ClientState.InRoom ? _client!.Room : null;

    /// <summary>The room this world is in; null outside a room.</summary>
    public NetworkRoom? Room
    {
        get
        {
            if (ServiceRoom is not { } room)
            {
                return null;
            }

            if (!ReferenceEquals(_room?.Room, room))
            {
                _room = new NetworkRoom(this, room);
            }

            return _room;
        }
    }

    public int LocalActor => ServiceRoom is null ? 0 : _client!.LocalActor;

    public bool IsMasterClient => ServiceRoom is not null && _client!.IsMasterClient;

    /// <summary>The lobby's room list as the service last sent it.</summary>
    public IReadOnlyList<RoomInfo> RoomList
    {
        get
        {
            var source = _client?.RoomList;
            if (source is null)
            {
                return [];
            }

            // The connection replaces its list on each update, so one copy serves every read until the next.
            if (!ReferenceEquals(source, _roomListSource))
            {
                var rooms = new RoomInfo[source.Count];
                for (var i = 0; i < rooms.Length; i++)
                {
                    rooms[i] = RoomInfo.From(source[i]);
                }

                _roomList = rooms;
                _roomListSource = source;
            }

            return _roomList;
        }
    }

    public string Nickname => _client?.Nickname ?? Settings.Nickname;

    /// <summary>Connects as <paramref name="settings"/> say: embedded (host here or join the game that hosts on this machine), host for the LAN, or join an address.</summary>
    public void Connect(NetworkSettings settings)
    {
        Settings = settings;
        if (ServiceNetwork is not { } network)
        {
            // Only the program (or a tool) knows which real network to use; a world made without one cannot choose.
            _world.Log.Error("Connect by settings needs a network; this world was given none (set Network.ServiceNetwork)");
            _pendingDisconnect = (DisconnectCause.ConnectionFailed, "no network");
            return;
        }

        var address = settings.Address;
        if (settings.Hosting != NetworkHostingMode.Join && !StartHost(network, settings))
        {
            return;
        }

        if (settings.Hosting != NetworkHostingMode.Join)
        {
            address = NetworkSettings.Loopback;
        }

        Open(network.CreateClientTransport(), address, settings);
    }

    /// <summary>Connects over a given transport (tests use the in-memory one; the address names its server).</summary>
    public void Connect(IClientTransport transport, string address, NetworkSettings settings)
    {
        Settings = settings;
        Open(transport, address, settings);
    }

    /// <summary>Leaves the room, closes the connection and stops a service this game hosts.</summary>
    public void Disconnect()
    {
        _client?.Disconnect();
        StopHost();
    }

    public void Dispose()
    {
        _world.SceneLoaded -= OnSceneLoaded;
        Disconnect();
        _client?.Dispose();
        _client = null;
        _lan?.Dispose();
        _lan = null;
    }

    private void Open(IClientTransport transport, string address, NetworkSettings settings)
    {
        if (_client is { State: not Net.Client.ClientState.Disconnected })
        {
            _world.Log.Error("Connect was called while already connected");
            return;
        }

        _client?.Dispose();
        _clientLog = new ServiceLogger("[net] ", settings.LogLevel, queued: false) { Target = _world.Log };
        _transport = transport;
        _client = new RoomClient(transport, _clientLog);
        Subscribe(_client);
        _tickClock = 0;
        if (settings.SendRate < MinSendRate || settings.SendRate > MaxSendRate)
        {
            _world.Log.Warning($"A send rate of {settings.SendRate} ticks a second is outside {MinSendRate} to {MaxSendRate}; using {Math.Clamp(settings.SendRate, MinSendRate, MaxSendRate)}");
        }

        SendRate = settings.SendRate;
        _client.Connect(address, settings.Port, settings.GameVersion, settings.Nickname);
    }

    /// <summary>Frame step 2: receive, and deliver what arrived unless a scene is loading.</summary>
    void IWorldSystem.OnDispatch() => Dispatch();

    void IWorldSystem.OnFlush() => FlushFrame();

    internal void Dispatch()
    {
        _hostLog?.Drain();
        PollLan();
        if (_client is null)
        {
            // A connection refused before it had a client (no network, or a LAN host that could not open its port) still tells the game.
            DeliverPendingDisconnect();
            return;
        }

        DeliverLocalEchoes();
        if (_client.State != Net.Client.ClientState.Disconnected)
        {
            _client.Service();
        }

        DeliverPendingDisconnect();
    }

    /// <summary>Frame step 5: write state streams on serialisation ticks and send everything queued.</summary>
    internal void FlushFrame()
    {
        if (_client is null)
        {
            return;
        }

        if (InRoom)
        {
            TickStreams();
        }

        _client.Flush();
    }

    private RoomClient RequireClient(string operation)
    {
        if (_client is null)
        {
            throw new InvalidOperationException($"{operation} needs a connection; call Connect first");
        }

        return _client;
    }
}
