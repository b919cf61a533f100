using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// UDP server transport. By default the library receives and sends on its own two threads, which
/// spreads a busy server over three cores; <see cref="Flush"/> wakes its sender at once, so nothing
/// waits for the library's tick. In manual mode everything runs on the caller's thread.
/// </summary>
public sealed class LiteNetServerTransport : IServerTransport, ILiteNetEventListener
{
    private readonly LiteNetSettings _settings;
    private readonly IPAddress _bindAddress;
    private readonly int _requestedPort;
    private readonly int _maxConnections;
    private readonly LiteNetManager _manager;
    private readonly bool _manualMode;
    private readonly Dictionary<int, LiteNetPeer> _peers = [];
    /// <summary>
    /// Shortest gap between two pushes of the library's sender. Each push walks every peer, so a busy
    /// server pushing after every poll would spend more on those walks than on its datagrams.
    /// </summary>
    private const double MinPushGapMs = 2;

    /// <summary>In manual mode the library's timers (pings, resends, timeouts) run at least this often, sends or not.</summary>
    private const double IdleUpdateMs = 15;

    private ITransportListener? _listener;
    private long _lastUpdate;
    private long _lastPush;
    private volatile bool _queued;

    /// <param name="bindAddress">Loopback for a game on this machine only, <see cref="IPAddress.Any"/> for the local network.</param>
    /// <param name="port">0 picks a free port; see <see cref="Port"/>.</param>
    public LiteNetServerTransport(IPAddress bindAddress, int port, int maxConnections = 4096, LiteNetSettings? settings = null, bool manualMode = false)
    {
        _manualMode = manualMode;
        _settings = settings ?? new LiteNetSettings();
        _bindAddress = bindAddress;
        _requestedPort = port;
        _maxConnections = maxConnections;
        _manager = LiteNetShared.CreateManager(this, _settings);
    }

    public int Port => _manager.LocalPort;

    public int MaxUnreliablePacketSize => _settings.MaxUnreliablePacket;

    public int MaxReliablePacketSize => _settings.MaxReliablePacket;

    /// <summary>Datagrams sent, acknowledgements and pings included; counted only with <see cref="LiteNetSettings.EnableStatistics"/>.</summary>
    public long DatagramsSent => _manager.Statistics.PacketsSent;

    public long DatagramsReceived => _manager.Statistics.PacketsReceived;

    /// <summary>Reliable packets the library sent again for want of an acknowledgement.</summary>
    public long Resent => _manager.Statistics.PacketLoss;

    /// <summary>When set, answers discovery requests on the local network with these bytes.</summary>
    public Func<byte[]>? DiscoveryAnswer { get; set; }

    public void Start()
    {
        _manager.UnconnectedMessagesEnabled = DiscoveryAnswer is not null;
        _manager.BroadcastReceiveEnabled = DiscoveryAnswer is not null;
        var started = _manualMode
            ? _manager.StartInManualMode(_bindAddress, IPAddress.IPv6Any, _requestedPort)
            : _manager.Start(_bindAddress, IPAddress.IPv6Any, _requestedPort);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        _lastUpdate = Stopwatch.GetTimestamp();
    }

    public void Poll(ITransportListener listener)
    {
        _listener = listener;
        _manager.PollEvents();
        _listener = null;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            peer.Send(packet, LiteNetShared.ToDeliveryMethod(channel));
            _queued = true;
        }
    }

    /// <summary>Pushes what was queued, at most once per <see cref="MinPushGapMs"/>; the caller flushes every poll, so a push held back goes out on a later one.</summary>
    public void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        var since = Stopwatch.GetElapsedTime(_lastPush, now).TotalMilliseconds;
        if (_queued ? since < MinPushGapMs : (!_manualMode || since < IdleUpdateMs))
        {
            return;
        }

        Push(now);
    }

    private void Push(long now)
    {
        _queued = false;
        _lastPush = now;
        if (!_manualMode)
        {
            _manager.TriggerUpdate();
            return;
        }

        LiteNetShared.ManualUpdate(_manager, ref _lastUpdate);
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> goodbye)
    {
        if (_peers.Remove(connectionId, out var peer))
        {
            _manager.DisconnectPeer(peer, goodbye);
        }
    }

    public void Stop(ReadOnlySpan<byte> goodbye)
    {
        if (!_manager.IsRunning)
        {
            return;
        }

        _manager.DisconnectAll(goodbye);
        Push(Stopwatch.GetTimestamp());
        _peers.Clear();
        _manager.Stop(false);
    }

    public void Dispose()
    {
        if (_manager.IsRunning)
        {
            _manager.Stop(true);
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (_peers.Count >= _maxConnections)
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(_settings.ConnectionKey);
    }

    /// <summary>The peer's IP address, without the port.</summary>
    public string? AddressOf(int connectionId) => _peers.TryGetValue(connectionId, out var peer) ? peer.Address.ToString() : null;

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        _peers[peer.Id] = peer;
        _listener?.OnConnected(peer.Id);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A disconnect we asked for was already handled by the server.
        if (!_peers.Remove(peer.Id))
        {
            return;
        }

        _listener?.OnDisconnected(peer.Id, LiteNetShared.ToReason(disconnectInfo.Reason), LiteNetShared.ExtraData(disconnectInfo));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        _listener?.OnReceived(peer.Id, reader.GetRemainingBytesSpan(), LiteNetShared.ToChannel(deliveryMethod));
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (DiscoveryAnswer is { } answer && LanDiscovery.IsRequest(reader.GetRemainingBytesSpan()))
        {
            _manager.SendUnconnectedMessage(answer(), remoteEndPoint);
        }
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
