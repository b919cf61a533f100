using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Client;

/// <summary>
/// One client's connection to the room service. Not thread-safe: the owner calls <see cref="Service"/>
/// once per frame, which receives, raises the queued events on the caller's thread, and flushes what
/// the frame sent. Operations are sent as they are called and checked by the server, which is the
/// judge; a refused one raises <see cref="OperationRefused"/>.
/// </summary>
public sealed partial class RoomClient : ITransportListener, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly NetLimits _limits;
    private readonly ILogger _log;
    private readonly NetWriter _reliableOut = new(512);
    private readonly NetWriter _unreliableOut = new(512);
    private readonly NetWriter _incoming = new(4096);
    private readonly Func<long> _clock;
    private long _clockOffset;
    private bool _clockSynced;
    private int _dispatched;
    private bool _transportOpen;
    private bool _transportConnected;
    private ClientRoom? _pendingRoom;
    private readonly List<RoomInfo> _roomListBuilding = [];

    // Method names and short texts of received calls, kept so a stream of calls builds no strings.
    private readonly NameTable _methodNames = new(256, 64);
    private readonly CallArguments _callArguments = new(new NameTable(512, 64));
    private readonly ReceivedTable _receivedTable = new(new NameTable(256, 64));

    // Objects of a few templates are created all match long (characters, blasts): their names are kept.
    private readonly TextDecoder _templateNames = new NameTable(128, 64).Get;
    private List<RoomInfo> _roomList = [];

    /// <param name="clock">Local milliseconds; the default is the machine's monotonic clock.</param>
    public RoomClient(IClientTransport transport, ILogger? logger = null, NetLimits? limits = null, Func<long>? clock = null)
    {
        // A simulated network keeps its own time, so runs over it repeat exactly.
        _clock = clock ?? (transport.ClockMs.HasValue ? () => transport.ClockMs ?? 0 : () => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency);
        _transport = transport;
        _log = logger ?? NullLogger.Instance;
        _limits = limits ?? NetLimits.Default;
    }

    /// <summary>A client over UDP.</summary>
    public static RoomClient CreateUdp(ILogger? logger = null) => new(new LiteNetClientTransport(), logger);

    public ClientState State { get; private set; }

    public string GameVersion { get; private set; } = string.Empty;

    public string Nickname { get; private set; } = string.Empty;

    /// <summary>This client's actor number in its room, 0 outside one.</summary>
    public int LocalActor { get; private set; }

    public ClientRoom? Room { get; private set; }

    public NetPlayer? LocalPlayer => Room?.GetPlayer(LocalActor);

    public bool IsMasterClient => Room is not null && Room.MasterActor == LocalActor;

    /// <summary>This client owns the view.</summary>
    public bool IsMine(int viewId) => Room is not null && LocalActor != 0 && Room.OwnerOf(viewId) == LocalActor;

    /// <summary>This client writes the view's stream and may destroy or hand it on (its owner, or the master when nobody present owns it).</summary>
    public bool IsController(int viewId) => Room is not null && LocalActor != 0 && Room.ControllerOf(viewId) == LocalActor;

    /// <summary>Player properties written while outside a room; they travel into the next room.</summary>
    public Dictionary<string, object?> LocalProperties { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    public bool IsDispatchPaused { get; private set; }

    /// <summary>
    /// The server's clock in milliseconds, as it will read when a message sent now arrives. Writing
    /// state streams on whole multiples of the serialisation interval of this clock lets the server
    /// gather a room's streams into one packet per recipient without waiting for them.
    /// </summary>
    public long ServerTimeMs => _clock() + _clockOffset + _transport.RoundTripMs;

    public void Connect(string address, int port, string gameVersion, string nickname)
    {
        if (State != ClientState.Disconnected)
        {
            throw new InvalidOperationException("Already connected or connecting.");
        }

        GameVersion = gameVersion;
        Nickname = nickname;
        State = ClientState.Connecting;
        _transportOpen = true;
        _transportConnected = false;
        _clockSynced = false;
        _transport.Connect(address, port);
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        Flush();
        _transport.Disconnect();
        Close(DisconnectCause.ClientRequest, "disconnected by the client");
    }

    /// <summary>Receives, raises the events that are due (unless paused) and flushes outgoing messages.</summary>
    public void Service()
    {
        if (_transportOpen)
        {
            _transport.Poll(this);
        }

        Dispatch();
        FollowRedirect();
        Flush();
    }

    /// <summary>Sends what was queued since the last flush.</summary>
    public void Flush()
    {
        if (!_transportOpen)
        {
            _reliableOut.Clear();
            _unreliableOut.Clear();
            return;
        }

        if (!_transportConnected)
        {
            return;
        }

        try
        {
            if (_reliableOut.Length > 0)
            {
                SendReliableInPieces(_reliableOut.WrittenSpan);
            }

            if (_unreliableOut.Length > 0)
            {
                _transport.Send(_unreliableOut.WrittenSpan, DeliveryChannel.UnreliableSequenced);
            }

            _transport.Flush();
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // A reliable packet lost here would leave this client's room apart from everyone's: it leaves instead.
            ClientLog.SendFailed(_log, _reliableOut.Length + _unreliableOut.Length, exception);
            _reliableOut.Clear();
            _unreliableOut.Clear();
            _transport.Disconnect();
            Close(DisconnectCause.ConnectionLost, "sending to the server failed");
            return;
        }

        _reliableOut.Clear();
        _unreliableOut.Clear();
    }

    /// <summary>Sends queued frames in packets the transport carries, cut between frames.</summary>
    private void SendReliableInPieces(ReadOnlySpan<byte> frames)
    {
        var limit = _transport.MaxReliablePacketSize;
        while (frames.Length > limit)
        {
            var cut = 0;
            while (cut + 2 <= frames.Length)
            {
                var next = cut + 2 + System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(frames[cut..]);
                if (next > limit && cut > 0)
                {
                    break;
                }

                cut = next;
            }

            cut = Math.Min(cut, frames.Length);
            _transport.Send(frames[..cut], DeliveryChannel.ReliableOrdered);
            frames = frames[cut..];
        }

        if (!frames.IsEmpty)
        {
            _transport.Send(frames, DeliveryChannel.ReliableOrdered);
        }
    }

    /// <summary>Holds back received messages, for example while a scene loads; they wait in order.</summary>
    public void PauseDispatch() => IsDispatchPaused = true;

    /// <summary>Releases the held messages; they are raised from the next <see cref="Service"/> on.</summary>
    public void ResumeDispatch() => IsDispatchPaused = false;

    public void Dispose()
    {
        Disconnect();
        _transport.Dispose();
        _reliableOut.Dispose();
        _unreliableOut.Dispose();
        _incoming.Dispose();
    }

    void ITransportListener.OnConnected(int connectionId)
    {
        // Hello goes first, ahead of anything queued while the connection was being made.
        using var hello = new NetWriter(128);
        var frame = hello.BeginFrame(MessageType.Hello);
        hello.WriteInt32(ProtocolInfo.Version);
        hello.WriteString(GameVersion);
        hello.WriteString(Nickname);
        hello.EndFrame(frame);
        _transport.Send(hello.WrittenSpan, DeliveryChannel.ReliableOrdered);
        _transportConnected = true;
        ShowSeatWithHello();
        Flush();
    }

    void ITransportListener.OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        if (!_clockSynced)
        {
            SyncClock(packet);
        }

        _incoming.WriteRaw(packet);
    }

    /// <summary>
    /// Takes the server's clock from its welcome, read as the packet arrives rather than when it is
    /// dispatched. The offset is one one-way delay behind the server; adding the round trip puts the
    /// estimate one one-way delay ahead, at the moment a message sent now arrives.
    /// </summary>
    private void SyncClock(ReadOnlySpan<byte> packet)
    {
        var frames = new FrameReader(packet, _limits.MaxMessageSize);
        if (frames.TryNext(out var type, out var body) && type == MessageType.Welcome)
        {
            var reader = new NetReader(body);
            reader.ReadInt32();
            var serverNow = reader.ReadInt64();
            if (!reader.Failed)
            {
                _clockOffset = serverNow - _clock();
                _clockSynced = true;
            }
        }
    }

    void ITransportListener.OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data)
    {
        var cause = reason switch
        {
            TransportDisconnectReason.Timeout => DisconnectCause.Timeout,
            TransportDisconnectReason.ConnectionFailed => DisconnectCause.ConnectionFailed,
            TransportDisconnectReason.Rejected => DisconnectCause.ConnectionFailed,
            _ => DisconnectCause.ConnectionLost,
        };
        var message = reason.ToString();
        var frames = new FrameReader(data, _limits.MaxMessageSize);
        if (frames.TryNext(out var type, out var body) && type == MessageType.Goodbye)
        {
            var reader = new NetReader(body);
            var code = (DisconnectCause)reader.ReadByte();
            var text = reader.ReadString(_limits.MaxStringValueLength);
            if (!reader.Failed)
            {
                cause = code;
                message = text;
            }
        }

        if (_seatToUse is not null || _seatShown)
        {
            // The connection that failed is the one to the room's owner, not the server the player chose.
            if (cause is DisconnectCause.Timeout or DisconnectCause.ConnectionFailed or DisconnectCause.ConnectionLost)
            {
                cause = DisconnectCause.OwnerUnreachable;
                message = _ownerAddress;
            }
        }

        _transportOpen = false;
        Close(cause, message);
    }

    private void Close(DisconnectCause cause, string message)
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        _transportOpen = false;
        _transportConnected = false;
        State = ClientState.Disconnected;
        Room = null;
        _pendingRoom = null;
        _redirect = null;
        _seatToUse = null;
        _seatShown = false;
        LocalActor = 0;
        _incoming.Clear();
        _dispatched = 0;
        ClientLog.Disconnected(_log, cause, message);
        Disconnected?.Invoke(cause, message);
    }
}
