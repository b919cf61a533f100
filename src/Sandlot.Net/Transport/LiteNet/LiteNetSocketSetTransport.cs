using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// UDP server transport over several sockets bound to one port, each run by the library in manual mode on
/// a thread of its own: the kernel spreads clients over the sockets by their address (SO_REUSEPORT on
/// Linux), so receiving and the send system calls, most of a busy server's time, share out over as many
/// cores while each stays as cheap as the library polled on one thread. Events reach <see cref="Poll"/>
/// on the caller's thread, in order for each connection; a connection's packets go out on its socket's thread.
/// </summary>
public sealed class LiteNetSocketSetTransport : IServerTransport
{
    private readonly LiteNetSettings _settings;
    private readonly IPAddress _bindAddress;
    private readonly int _requestedPort;
    private readonly LiteNetSocketLane[] _lanes;
    private readonly Dictionary<int, LiteNetPeer> _peers = [];
    private long _faults;

    /// <param name="sockets">How many sockets share the port, each with its own thread.</param>
    public LiteNetSocketSetTransport(IPAddress bindAddress, int port, int sockets, int maxConnections = 4096, LiteNetSettings? settings = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sockets, 1);
        _settings = settings ?? new LiteNetSettings();
        _bindAddress = bindAddress;
        _requestedPort = port;
        MaxConnections = maxConnections;
        _lanes = new LiteNetSocketLane[sockets];
        for (var i = 0; i < sockets; i++)
        {
            _lanes[i] = new LiteNetSocketLane(this, i, _settings);
        }
    }

    public int Port { get; private set; }

    public int SocketCount => _lanes.Length;

    public int MaxUnreliablePacketSize => _settings.MaxUnreliablePacket;

    public int MaxReliablePacketSize => _settings.MaxReliablePacket;

    /// <summary>When set, answers discovery requests on the local network with these bytes (on whichever socket the request reached).</summary>
    public Func<byte[]>? DiscoveryAnswer { get; set; }

    /// <summary>Exceptions a socket's thread caught from the library and survived.</summary>
    public long Faults => Interlocked.Read(ref _faults);

    public long DatagramsSent => Sum(static m => m.Statistics.PacketsSent);

    public long DatagramsReceived => Sum(static m => m.Statistics.PacketsReceived);

    public long Resent => Sum(static m => m.Statistics.PacketLoss);

    /// <summary>The connections each socket holds, in socket order (approximate from another thread).</summary>
    public int[] ConnectionsPerSocket()
    {
        var counts = new int[_lanes.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = _lanes[i].Manager.ConnectedPeersCount;
        }

        return counts;
    }

    internal int MaxConnections { get; }

    internal int ConnectedCount
    {
        get
        {
            var count = 0;
            foreach (var lane in _lanes)
            {
                count += lane.Manager.ConnectedPeersCount;
            }

            return count;
        }
    }

    public void Start()
    {
        // Sharing the port would let a second server bind it beside a running one; an exclusive bind first
        // fails where any server holds the port, and picks the port when 0 was asked for.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            probe.Bind(new IPEndPoint(_bindAddress, _requestedPort));
            Port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }

        try
        {
            foreach (var lane in _lanes)
            {
                lane.Start(_bindAddress, Port, DiscoveryAnswer is not null);
            }
        }
        catch
        {
            foreach (var lane in _lanes)
            {
                lane.Dispose();
            }

            throw;
        }
    }

    public void Poll(ITransportListener listener)
    {
        foreach (var lane in _lanes)
        {
            var (events, bytes) = lane.Inbox.Take();
            foreach (var e in events)
            {
                Deliver(listener, lane.Index, e, bytes);
            }
        }
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            peer.Send(packet, LiteNetShared.ToDeliveryMethod(channel));
            _lanes[connectionId % _lanes.Length].Queued = true;
        }
    }

    /// <summary>Wakes the thread of each socket that has packets queued; it pushes them once its shortest gap has passed.</summary>
    public void Flush()
    {
        foreach (var lane in _lanes)
        {
            if (lane.Queued)
            {
                lane.RequestPush();
            }
        }
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> goodbye)
    {
        if (_peers.Remove(connectionId, out var peer))
        {
            _lanes[connectionId % _lanes.Length].Manager.DisconnectPeer(peer, goodbye);
        }
    }

    public void Stop(ReadOnlySpan<byte> goodbye)
    {
        foreach (var lane in _lanes)
        {
            lane.StopThread();
        }

        foreach (var lane in _lanes)
        {
            lane.Close(goodbye);
        }

        _peers.Clear();
    }

    public void Dispose()
    {
        foreach (var lane in _lanes)
        {
            lane.Dispose();
        }
    }

    /// <summary>The peer's IP address, without the port.</summary>
    public string? AddressOf(int connectionId) => _peers.TryGetValue(connectionId, out var peer) ? peer.Address.ToString() : null;

    /// <summary>The last of <see cref="Faults"/>, for the operator.</summary>
    public Exception? LastFault { get; private set; }

    internal void ReportFault(Exception exception)
    {
        LastFault = exception;
        Interlocked.Increment(ref _faults);
    }

    /// <summary>Ids are unique across the sockets: the library's id for the peer on its socket, interleaved by socket.</summary>
    private int IdOf(LiteNetPeer peer, int lane) => (peer.Id * _lanes.Length) + lane;

    private void Deliver(ITransportListener listener, int lane, in LaneEvent e, byte[] bytes)
    {
        var id = IdOf(e.Peer, lane);
        switch (e.Kind)
        {
            case LaneEventKind.Connected:
                _peers[id] = e.Peer;
                listener.OnConnected(id);
                break;
            case LaneEventKind.Received:
                // Packets queued before a disconnect we asked for, or from a peer whose id has since moved on, are dropped.
                if (_peers.TryGetValue(id, out var current) && ReferenceEquals(current, e.Peer))
                {
                    listener.OnReceived(id, bytes.AsSpan(e.Offset, e.Length), e.Channel);
                }

                break;
            case LaneEventKind.Disconnected:
                // A disconnect we asked for was already handled by the server.
                if (_peers.TryGetValue(id, out var known) && ReferenceEquals(known, e.Peer))
                {
                    _peers.Remove(id);
                    listener.OnDisconnected(id, e.Reason, bytes.AsSpan(e.Offset, e.Length));
                }

                break;
        }
    }

    private long Sum(Func<LiteNetManager, long> read)
    {
        var total = 0L;
        foreach (var lane in _lanes)
        {
            total += read(lane.Manager);
        }

        return total;
    }
}
