/*
 * Plays one load client against a bare relay, with a message format of its own: a kind byte (0
 * join, 1 stream, 2 call), then little-endian fields. Connect comes first, then EnterRoom, then
 * the sends. The manager runs in manual mode, so the caller must keep calling Poll, which delivers
 * events, and Flush, which advances the library's clock. Arriving messages pass through
 * OnNetworkReceive to OnMessage, which hands their timestamps to Check.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Load;

/// <summary>A simulated player of the bare relays: raw LiteNetLib, its own id in every message.</summary>
internal sealed class BareLoadClient : ILoadClient, ILiteNetEventListener
{
    private readonly NetLoadOptions _options;
    private readonly int _index;
    /// <summary>
    /// True when the relay packs several messages into one packet, each behind a two-byte length.
    /// </summary>
    private readonly bool _gathered;
    private readonly LiteNetManager _manager;
    private readonly byte[] _stream;
    /// <summary>
    /// Kind 1 byte, sender 4, sequence 4, timestamp 8: 17 in all. The buffer is refilled for each
    /// call.
    /// </summary>
    private readonly byte[] _call = new byte[17];
    private LiteNetPeer? _peer;
    private bool _joined;
    private long _lastUpdate;

    public BareLoadClient(NetLoadOptions options, int index, bool gathered)
    {
        _options = options;
        _index = index;
        _gathered = gathered;
        _manager = options.BareLight ? new LiteNetManager(this) : new NetManager(new LiteNetListenerBridge(this));
        _manager.IPv6Enabled = false;
        _manager.MtuOverride = 1232;
        // BytesReceived reads these statistics, which the library counts only when they are
        // enabled.
        _manager.EnableStatistics = true;
        _manager.AutoRecycle = true;
        // A payload of 40 gives 41 bytes. The payload must be at least 12, for the sender id and
        // the timestamp.
        _stream = new byte[1 + options.PayloadBytes];
    }

    public bool Ready => _peer?.ConnectionState == ConnectionState.Connected;

    public bool IsCreator => true;

    /// <summary>
    /// Turns true as soon as the join is handed over; no answer from the relay is awaited.
    /// </summary>
    public bool InRoom => _joined;

    public bool Failed { get; private set; }

    public long BytesReceived => _manager.Statistics.BytesReceived;

    public int SenderKey => _index;

    public long? ServerTimeMs => null;

    public ReceiveCheck Check { get; } = new();

    public void Connect(int port)
    {
        _manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
        // Starts the clock here, so the first Update reports only the time since Connect.
        _lastUpdate = Stopwatch.GetTimestamp();
        _peer = _manager.Connect("127.0.0.1", port, "bench");
    }

    public void EnterRoom()
    {
        var join = new byte[5];
        join[0] = 0;
        // Integer division fills rooms in order of index: with a room size of 12, clients 0 to 11
        // share room 0 and client 12 opens room 1.
        BinaryPrimitives.WriteInt32LittleEndian(join.AsSpan(1), _index / _options.RoomSize);
        _peer?.Send(join, DeliveryMethod.ReliableOrdered);
        _joined = true;
    }

    public void Poll() => _manager.PollEvents();

    /// <summary>
    /// Sends the same bytes once per object, so a tick's streams share one timestamp. Sequenced
    /// delivery never resends a lost one.
    /// </summary>
    public void SendStreams(long timestamp)
    {
        _stream[0] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(_stream.AsSpan(1), _index);
        BinaryPrimitives.WriteInt64LittleEndian(_stream.AsSpan(5), timestamp);
        for (var i = 0; i < _options.ObjectsPerClient; i++)
        {
            _peer?.Send(_stream, DeliveryMethod.Sequenced);
        }
    }

    public void SendRpc(long timestamp, int sequence)
    {
        _call[0] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(_call.AsSpan(1), _index);
        BinaryPrimitives.WriteInt32LittleEndian(_call.AsSpan(5), sequence);
        BinaryPrimitives.WriteInt64LittleEndian(_call.AsSpan(9), timestamp);
        _peer?.Send(_call, DeliveryMethod.ReliableOrdered);
    }

    public void Flush() => Update();

    public void Close() => _manager.Stop(true);

    private void Update()
    {
        // One reading serves as the end of this interval and the start of the next, so no time is
        // lost between updates.
        var now = Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
    }

    private void OnMessage(ReadOnlySpan<byte> message, long now)
    {
        // The lengths cover the last field read, 5 + 8 = 13 and 9 + 8 = 17; shorter messages and
        // other kinds are ignored.
        if (message.Length >= 13 && message[0] == 1)
        {
            Check.OnStream(BinaryPrimitives.ReadInt64LittleEndian(message[5..]), now);
        }
        else if (message.Length >= 17 && message[0] == 2)
        {
            Check.OnCall(BinaryPrimitives.ReadInt32LittleEndian(message[1..]), BinaryPrimitives.ReadInt32LittleEndian(message[5..]), BinaryPrimitives.ReadInt64LittleEndian(message[9..]), now);
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Read once, so all messages of a gathered packet count as arriving together.
        var now = Stopwatch.GetTimestamp();
        var data = reader.GetRemainingBytesSpan();
        if (!_gathered)
        {
            OnMessage(data, now);
            return;
        }

        // A 41-byte stream and a 17-byte call make 62 bytes: the first pass takes 43, the second
        // 19, and the loop ends.
        while (data.Length >= 2)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data);
            OnMessage(data.Slice(2, length), now);
            data = data[(2 + length)..];
        }
    }

    /// <summary>
    /// Also raised when a connection attempt fails; the flag is never cleared.
    /// </summary>
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => Failed = true;

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
