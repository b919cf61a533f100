using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// UDP client transport. By default the library keeps its own thread for acknowledgements and
/// keep-alives, so a long frame (a scene load) does not time the connection out; the manual mode
/// serves load harnesses that run many clients on few threads.
/// </summary>
public sealed class LiteNetClientTransport : IClientTransport, ILiteNetEventListener
{
    private const int MaxFastRetries = 3;

    private readonly LiteNetSettings _settings;
    private readonly bool _manualMode;
    private readonly LiteNetManager _manager;
    private LiteNetPeer? _peer;
    private (string Address, int Port) _target;
    private bool _heardFromServer;
    private int _fastRetries;
    private ITransportListener? _listener;
    private long _lastUpdate;

    public LiteNetClientTransport(LiteNetSettings? settings = null, bool manualMode = false)
    {
        _settings = settings ?? new LiteNetSettings();
        _manualMode = manualMode;
        _manager = LiteNetShared.CreateManager(this, _settings);
    }

    /// <summary>UDP bytes received, headers of the library included; counted when statistics are enabled.</summary>
    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>UDP datagrams received; counted when statistics are enabled.</summary>
    public long PacketsReceived => _manager.Statistics.PacketsReceived;

    /// <summary>UDP bytes sent, headers of the library included; counted when statistics are enabled.</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    public long PacketsSent => _manager.Statistics.PacketsSent;

    public int MaxUnreliablePacketSize => _settings.MaxUnreliablePacket;

    public int MaxReliablePacketSize => _settings.MaxReliablePacket;

    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    public void Connect(string address, int port)
    {
        var started = _manualMode
            ? _manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0)
            : _manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }

        _lastUpdate = Stopwatch.GetTimestamp();
        Open(address, port);
    }

    /// <summary>Keeps the running socket and threads: starting them again costs a few milliseconds the player would wait.</summary>
    public void Reconnect(string address, int port)
    {
        if (!_manager.IsRunning)
        {
            Connect(address, port);
            return;
        }

        if (_peer is { } old)
        {
            _peer = null;
            _manager.DisconnectPeer(old);
        }

        Open(address, port);
    }

    private void Open(string address, int port)
    {
        _target = (address, port);
        _heardFromServer = false;
        _fastRetries = 0;
        _peer = _manager.Connect(address, port, _settings.ConnectionKey);
    }

    public void Poll(ITransportListener listener)
    {
        _listener = listener;
        _manager.PollEvents();
        _listener = null;
    }

    public void Send(ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        _peer?.Send(packet, LiteNetShared.ToDeliveryMethod(channel));
    }

    /// <summary>Sends now; in manual mode this is also the library's one update per frame (acknowledgements, resends, pings).</summary>
    public void Flush()
    {
        if (_manualMode)
        {
            Update();
        }
        else
        {
            _manager.TriggerUpdate();
        }
    }

    public void Disconnect()
    {
        if (_peer is { } peer)
        {
            _peer = null;
            _manager.DisconnectPeer(peer);
            if (_manualMode)
            {
                Update();
            }
        }

        if (_manager.IsRunning)
        {
            _manager.Stop(true);
        }
    }

    public void Dispose() => Disconnect();

    private void Update()
    {
        LiteNetShared.ManualUpdate(_manager, ref _lastUpdate);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (peer == _peer)
        {
            _listener?.OnConnected(0);
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (_peer != peer)
        {
            return;
        }

        _peer = null;

        // A server that accepts while busy (or just started) can answer our first packet "peer not found" before it
        // has registered us; nothing was said yet, so the connection is simply made again, unseen by the client.
        if (disconnectInfo.Reason == DisconnectReason.PeerNotFound && !_heardFromServer && _fastRetries < MaxFastRetries && _manager.IsRunning)
        {
            _fastRetries++;
            _peer = _manager.Connect(_target.Address, _target.Port, _settings.ConnectionKey);
            return;
        }

        _listener?.OnDisconnected(0, LiteNetShared.ToReason(disconnectInfo.Reason), LiteNetShared.ExtraData(disconnectInfo));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // What the connection left behind by a redirect still had in flight is not the new server's.
        if (peer == _peer)
        {
            _heardFromServer = true;
            _listener?.OnReceived(0, reader.GetRemainingBytesSpan(), LiteNetShared.ToChannel(deliveryMethod));
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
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
