using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

/// <summary>
/// The room service: lobby, rooms, players, networked objects, and the judge of who may do what.
/// Its logic is single-threaded: one thread calls <see cref="Poll"/> in a loop (a busy flush may share
/// out the sending over <see cref="RoomServerOptions.SendThreads"/>). Each poll receives everything the
/// transport has and handles it; what a recipient gathers leaves in one packet per channel once its
/// oldest frame has waited the flush interval, so the delay added is bounded and what arrives in
/// between rides along.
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
    private readonly LogThrottle _kickLog;
    private readonly LogThrottle _refusalLog;
    private readonly int _reliableLimit;
    private readonly SendWorkerPool? _senders;
    private readonly Action<int, int> _sendRange;
    private long _now;
    private long _previousPoll = Stopwatch.GetTimestamp();
    private long _previousPollMs;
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
        _senders = _options.SendThreads > 1 ? new SendWorkerPool(_options.SendThreads - 1) : null;

        // A gathered reliable packet never exceeds what the transport carries in one message.
        _reliableLimit = Math.Max(_limits.MaxMessageSize + 2, Math.Min(_options.ReliableGatherLimit, _transport.MaxReliablePacketSize));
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
        var pollStarted = Stopwatch.GetTimestamp();
        _transport.Poll(this);
        ExpireHandshakes();
        PushRoomLists();
        CloseFailedSends();
        DrainLogThrottles();
        FlushDue();
        CloseFailedSends();
        _previousPoll = pollStarted;
        _previousPollMs = _now;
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
        _flushHead = 0;
        _rooms.Clear();
        ServerLog.Stopped(_log);
    }

    public void Dispose()
    {
        Stop();
        _senders?.Dispose();
        _scratch.Dispose();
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

        var frames = new FrameReader(packet, _limits.MaxMessageSize);
        while (frames.TryNext(out var type, out var body))
        {
            Stats.FramesReceived++;
            if (session.Budget.TakeMessage(_now) is { } overMessages)
            {
                Kick(session, DisconnectCause.Flooding, overMessages);
                return;
            }

            bool wellFormed;
            session.FanOutMessages = 0;
            session.FanOutBytes = 0;
            _charged = session;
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
            finally
            {
                _charged = null;
            }

            // Every message type is charged alike, by what it made the server deliver to others.
            if (session.FanOutMessages > 0 && session.State != SessionState.Closed
                && session.Budget.TakeFanOut(_now, session.FanOutMessages, session.FanOutBytes) is { } overFanOut)
            {
                Kick(session, DisconnectCause.Flooding, overFanOut);
                return;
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
            MessageType.RequestOwnership => HandleRequestOwnership(session, body),
            MessageType.TransferOwnership => HandleTransferOwnership(session, body),
            _ => false,
        };
    }

    private void DrainLogThrottles()
    {
        if (_kickLog.Drain(_now) is > 0 and var kicks)
        {
            ServerLog.KicksSuppressed(_log, kicks);
        }

        if (_refusalLog.Drain(_now) is > 0 and var refusals)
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
        if (_refusalLog.Allow(_now, out var held))
        {
            if (held > 0)
            {
                ServerLog.RefusalsSuppressed(_log, held);
            }

            ServerLog.Refused(_log, type, session.Nickname, session.Actor, reason);
        }

        var frame = BeginScratch(MessageType.Refused);
        _scratch.WriteByte((byte)type);
        _scratch.WriteByte((byte)code);
        _scratch.WriteString(reason);
        SendReliable(session, EndScratch(frame));
    }
}
