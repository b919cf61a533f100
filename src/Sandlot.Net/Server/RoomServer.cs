using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

/// <summary>
/// The room service: lobby, rooms, players, networked objects, and the judge of who may do what.
/// One thread calls <see cref="Poll"/> in a loop; with <see cref="RoomServerOptions.WorkerThreads"/> above
/// one, each poll handles its rooms' traffic side by side on worker threads and shares out the sending,
/// while the lobby and everything that crosses rooms stays on the polling thread. Each poll receives everything the
/// transport has and handles it; what a recipient gathers leaves in one packet per channel, at once when its
/// previous packet left at least the flush interval ago and otherwise that long after it, so each recipient
/// gets at most one packet per interval, the delay added is bounded, and what arrives in between rides along.
/// </summary>
public sealed partial class RoomServer : ITransportListener, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly RoomServerOptions _options;
    private readonly NetLimits _limits;
    private readonly ILogger _log;
    private readonly Dictionary<int, ClientSession> _sessions = [];
    private readonly List<ClientSession> _handshaking = [];
    private readonly List<ClientSession> _pendingFlush = [];
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly LogThrottle _kickLog;
    private readonly LogThrottle _refusalLog;
    private readonly int _reliableLimit;
    private readonly WorkerPool? _workers;
    private readonly Action<int, int> _sendRange;
    private readonly Action<int, int> _roomRange;
    private readonly bool _parallelRooms;
    private long _now;
    private long _previousPoll = Stopwatch.GetTimestamp();
    private bool _running;

    public RoomServer(IServerTransport transport, RoomServerOptions? options = null, ILogger? logger = null)
    {
        _transport = transport;
        _options = options ?? new RoomServerOptions();
        _limits = _options.Limits;
        _log = logger ?? NullLogger.Instance;
        _kickLog = new LogThrottle(_options.LogLinesPerSecond);
        _refusalLog = new LogThrottle(_options.LogLinesPerSecond);
        _sendRange = SendRange;
        _roomRange = HandleRooms;
        _workers = _options.WorkerThreads > 1 ? new WorkerPool(_options.WorkerThreads - 1) : null;
        _parallelRooms = _workers is not null;

        // A gathered reliable packet never exceeds what the transport carries in one message.
        _reliableLimit = Math.Max(_limits.MaxMessageSize + 2, Math.Min(_options.ReliableGatherLimit, _transport.MaxReliablePacketSize));
    }

    public RoomServerStats Stats { get; } = new();

    public int ConnectionCount => _sessions.Count;

    public int RoomCount => _rooms.Count;

    /// <summary>The flush interval of the latest poll, which grows with the connections (see <see cref="RoomServerOptions.BusyFlushIntervalMs"/>).</summary>
    public int FlushIntervalMs { get; private set; }

    public void Start()
    {
        _transport.Start();
        _running = true;
    }

    /// <summary>Receives and handles everything that arrived, closes stale handshakes, pushes the room list, flushes.</summary>
    public void Poll(long nowMs)
    {
        if (!_running)
        {
            return;
        }

        _now = nowMs;
        RunAdminCalls();
        var pollStarted = Stopwatch.GetTimestamp();
        _transport.Poll(this);
        RunRoomPhase();
        RunCluster();
        ExpireHandshakes();
        PushRoomLists();
        CloseFailedSends();
        DrainLogThrottles();
        FlushDue();
        _transport.Flush();
        CloseFailedSends();
        _previousPoll = pollStarted;
        FoldCounters();
    }

    /// <summary>Sends every client a goodbye, so they learn of the stop at once, and stops the transport.</summary>
    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        Flush();
        _transport.Flush();
        _running = false;
        _scratch.Clear();
        WriteGoodbye(_scratch, DisconnectCause.ServerStopping, "server stopping");
        try
        {
            _transport.Stop(_scratch.WrittenSpan);
        }
        catch (Exception exception)
        {
            ServerLog.SendFailed(_log, -1, "everyone", _scratch.Length, DeliveryChannel.ReliableOrdered, exception);
        }
        foreach (var session in _sessions.Values)
        {
            session.State = SessionState.Closed;
            session.Dispose();
        }

        _sessions.Clear();
        _handshaking.Clear();
        _pendingFlush.Clear();
        _rooms.Clear();
        ServerLog.Stopped(_log);
    }

    public void Dispose()
    {
        Stop();
        _workers?.Dispose();
    }

    void ITransportListener.OnConnected(int connectionId)
    {
        var session = new ClientSession(connectionId, new ConnectionBudget(_options, _now), _now + _options.HandshakeTimeoutMs);
        _sessions[connectionId] = session;
        if (_sessions.Count > _options.MaxConnections)
        {
            Kick(session, DisconnectCause.ServerFull, "server full");
            return;
        }

        _handshaking.Add(session);
    }

    void ITransportListener.OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        if (!_sessions.TryGetValue(connectionId, out var session))
        {
            return;
        }

        if (packet.Length > _limits.MaxPacketSize)
        {
            Kick(session, DisconnectCause.MalformedData, "packet too large");
            return;
        }

        if (session.Budget.TakeReceived(_now, packet.Length) is { } overBytes)
        {
            Kick(session, DisconnectCause.Flooding, overBytes);
            return;
        }

        if (_parallelRooms && session.State == SessionState.InRoom)
        {
            // Room traffic waits for this poll's room phase, where rooms are handled side by side.
            QueueForRoom(session, packet);
            return;
        }

        ProcessFrames(session, packet, roomOnly: false);
    }

    void ITransportListener.OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data)
    {
        if (_sessions.TryGetValue(connectionId, out var session))
        {
            ServerLog.Closed(_log, connectionId, session.Nickname, reason);
            Remove(session);
        }
    }

    /// <summary>Handles one frame; false means it was malformed.</summary>
    private bool Handle(ClientSession session, MessageType type, ReadOnlySpan<byte> body)
    {
        if (session.State == SessionState.Handshaking)
        {
            return type == MessageType.Hello && HandleHello(session, body);
        }

        return type switch
        {
            MessageType.CreateRoom => HandleCreateRoom(session, body),
            MessageType.JoinRoom => HandleJoinRoom(session, body),
            MessageType.LeaveRoom => HandleLeaveRoom(session, body),
            MessageType.SetPlayerProperties => HandleSetPlayerProperties(session, body),
            MessageType.SetRoomProperties => HandleSetRoomProperties(session, body),
            MessageType.SetNickname => HandleSetNickname(session, body),
            MessageType.Instantiate => HandleInstantiate(session, body),
            MessageType.Destroy => HandleDestroy(session, body),
            MessageType.Rpc => HandleRpc(session, body),
            MessageType.Stream => HandleStream(session, body),
            MessageType.StreamBatch => HandleStreamBatch(session, body),
            MessageType.UseSeat => HandleUseSeat(session, body),
            MessageType.RequestOwnership => HandleRequestOwnership(session, body),
            MessageType.TransferOwnership => HandleTransferOwnership(session, body),
            _ => false,
        };
    }

    /// <summary>Room workers refuse too, so the refusal throttle is shared under a lock.</summary>
    private bool AllowRefusalLine()
    {
        long held;
        bool allowed;
        lock (_refusalLog)
        {
            allowed = _refusalLog.Allow(_now, out held);
        }

        if (held > 0)
        {
            ServerLog.RefusalsSuppressed(_log, held);
        }

        return allowed;
    }

    private void DrainLogThrottles()
    {
        if (_kickLog.Drain(_now) is > 0 and var kicks)
        {
            ServerLog.KicksSuppressed(_log, kicks);
        }

        long refusals;
        lock (_refusalLog)
        {
            refusals = _refusalLog.Drain(_now);
        }

        if (refusals > 0)
        {
            ServerLog.RefusalsSuppressed(_log, refusals);
        }
    }

    private void ExpireHandshakes()
    {
        for (var i = _handshaking.Count - 1; i >= 0; i--)
        {
            var session = _handshaking[i];
            if (session.State != SessionState.Handshaking)
            {
                _handshaking.RemoveAt(i);
            }
            else if (_now >= session.HandshakeDeadline)
            {
                _handshaking.RemoveAt(i);
                Kick(session, DisconnectCause.HandshakeTimeout, "no hello in time");
            }
        }
    }

    /// <summary>Closes a connection with a reason the client can show; the server and every other room go on.</summary>
    private void Kick(ClientSession session, DisconnectCause cause, string reason)
    {
        if (session.State == SessionState.Closed)
        {
            return;
        }

        Stats.Kicks++;
        if (_kickLog.Allow(_now, out var held))
        {
            if (held > 0)
            {
                ServerLog.KicksSuppressed(_log, held);
            }

            ServerLog.Kicked(_log, session.ConnectionId, session.Nickname, cause, reason);
        }

        FlushSession(session);
        _scratch.Clear();
        WriteGoodbye(_scratch, cause, reason);
        _transport.Disconnect(session.ConnectionId, _scratch.WrittenSpan);
        Remove(session);
    }

    private void Remove(ClientSession session)
    {
        if (session.State == SessionState.Closed)
        {
            return;
        }

        if (session.Room is not null)
        {
            LeaveRoom(session, notifySelf: false);
        }

        session.State = SessionState.Closed;
        Stats.ConnectionsClosed++;
        _sessions.Remove(session.ConnectionId);
        if (!session.PendingFlush)
        {
            session.Dispose();
        }
    }

    /// <summary>Logs and answers an operation that was well formed but not allowed; nothing changes.</summary>
    private void Refuse(ClientSession session, MessageType type, RefusalCode code, string reason)
    {
        t_refusals++;
        if (AllowRefusalLine())
        {
            ServerLog.Refused(_log, type, session.Nickname, session.Actor, reason);
        }

        var frame = BeginScratch(MessageType.Refused);
        _scratch.WriteByte((byte)type);
        _scratch.WriteByte((byte)code);
        _scratch.WriteString(reason);
        SendReliable(session, EndScratch(frame));
    }
}
