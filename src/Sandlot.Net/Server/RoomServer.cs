using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

/// <summary>
/// The room service: lobby, rooms, players, networked objects, and the judge of who may do what.
/// Single-threaded: one thread calls <see cref="Poll"/> in a loop. Each poll receives everything the
/// transport has, handles it, and then sends what each recipient gathered in one packet per channel,
/// so batching costs no extra delay.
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
    private readonly NetWriter _scratch = new(1024);
    private long _now;
    private long _lastFlushSlot = long.MinValue;
    private long _previousPoll = Stopwatch.GetTimestamp();
    private bool _running;

    public RoomServer(IServerTransport transport, RoomServerOptions? options = null, ILogger? logger = null)
    {
        _transport = transport;
        _options = options ?? new RoomServerOptions();
        _limits = _options.Limits;
        _log = logger ?? NullLogger.Instance;
    }

    public RoomServerStats Stats { get; } = new();

    public int ConnectionCount => _sessions.Count;

    public int RoomCount => _rooms.Count;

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
        ExpireHandshakes();
        PushRoomLists();
        // Flush slots sit on a fixed grid of the server clock, the clock clients write their streams by,
        // so the streams of one room tick meet in one slot and leave as one packet per recipient.
        var slot = _options.FlushIntervalMs > 0 ? _now / _options.FlushIntervalMs : _now;
        if (_options.FlushIntervalMs == 0 || slot != _lastFlushSlot)
        {
            _lastFlushSlot = slot;
            Flush();
        }

        _previousPoll = pollStarted;
    }

    /// <summary>Sends every client a goodbye, so they learn of the stop at once, and stops the transport.</summary>
    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        Flush();
        _running = false;
        _scratch.Clear();
        WriteGoodbye(_scratch, DisconnectCause.ServerStopping, "server stopping");
        _transport.Stop(_scratch.WrittenSpan);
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
        _scratch.Dispose();
    }

    void ITransportListener.OnConnected(int connectionId)
    {
        var session = new ClientSession(
            connectionId,
            new TokenBucket(_options.MessageRate, _options.MessageBurst, _now),
            _now + _options.HandshakeTimeoutMs);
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

        var frames = new FrameReader(packet, _limits.MaxMessageSize);
        while (frames.TryNext(out var type, out var body))
        {
            Stats.FramesReceived++;
            if (!session.Bucket.TryTake(_now))
            {
                Kick(session, DisconnectCause.Flooding, "message rate exceeded");
                return;
            }

            bool wellFormed;
            try
            {
                wellFormed = Handle(session, type, body);
            }
            catch (Exception exception)
            {
                // A fault of ours must cost one client, never the server.
                ServerLog.HandlerFailed(_log, type, session.ConnectionId, exception);
                wellFormed = false;
            }

            if (!wellFormed)
            {
                Kick(session, DisconnectCause.MalformedData, $"malformed {type}");
                return;
            }

            if (session.State == SessionState.Closed)
            {
                return;
            }
        }

        if (frames.Failed)
        {
            Kick(session, DisconnectCause.MalformedData, "malformed frame");
        }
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
            MessageType.RequestOwnership => HandleRequestOwnership(session, body),
            MessageType.TransferOwnership => HandleTransferOwnership(session, body),
            _ => false,
        };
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
        ServerLog.Kicked(_log, session.ConnectionId, session.Nickname, cause, reason);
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
        _sessions.Remove(session.ConnectionId);
        if (!session.PendingFlush)
        {
            session.Dispose();
        }
    }

    /// <summary>Logs and answers an operation that was well formed but not allowed; nothing changes.</summary>
    private void Refuse(ClientSession session, MessageType type, RefusalCode code, string reason)
    {
        Stats.Refusals++;
        ServerLog.Refused(_log, type, session.Nickname, session.Actor, reason);
        var frame = BeginScratch(MessageType.Refused);
        _scratch.WriteByte((byte)type);
        _scratch.WriteByte((byte)code);
        _scratch.WriteString(reason);
        SendReliable(session, EndScratch(frame));
    }
}
