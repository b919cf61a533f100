/*
 * Clients attach their links directly, and everything else happens in Poll, which drains each
 * link's ToServer lane up to the network's time and turns packets into listener events. ServerOpen
 * marks a link as accepted: it is set by the Connect packet and cleared by a disconnect from
 * either side or a timeout. Send, Disconnect and Stop only queue packets in ToClient, which the
 * client's own Poll collects. Start must come before clients connect, as the network finds only
 * running servers.
 */
namespace Sandlot.Net.Transport.InMemory;

/// <summary>The server end of the simulated network.</summary>
public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _network;
    private readonly List<InMemoryLink> _links = [];

    internal InMemoryServerTransport(InMemoryNetwork network, string address)
    {
        _network = network;
        Address = address;
    }

    public string Address { get; }

    public bool IsRunning { get; private set; }

    public int MaxUnreliablePacketSize => 1200;

    /// <summary>As the UDP transport: 64 fragments of about 1,100 bytes; a larger packet throws as the library does.</summary>
    public int MaxReliablePacketSize => InMemoryLane.MaxReliablePacket;

    public void Start() => IsRunning = true;

    internal void Attach(InMemoryLink link) => _links.Add(link);

    public void Poll(ITransportListener listener)
    {
        var now = _network.NowMs;
        // Indexed rather than foreach, because a listener callback may connect another client and
        // so add to the list during the loop.
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.VanishedAt >= 0)
            {
                // Vanished at 1000 with a timeout of 5000, the link is reported by the first poll
                // at 6000 or later. Clearing ServerOpen makes that happen once.
                if (link.ServerOpen && now - link.VanishedAt >= link.Options.TimeoutMs)
                {
                    link.ServerOpen = false;
                    listener.OnDisconnected(link.Id, TransportDisconnectReason.Timeout, default);
                }

                continue;
            }

            // IsRunning is tested before every packet, since a callback may stop the server.
            while (IsRunning && link.ToServer.TryTake(now, out var packet))
            {
                switch (packet.Kind)
                {
                    case InMemoryPacketKind.Connect:
                        // Opened, with Accept queued, before the callback, so the listener can
                        // send from OnConnected and its reliable packets arrive after Accept.
                        link.ServerOpen = true;
                        link.ToClient.Enqueue(_network, link.Options, InMemoryPacketKind.Accept, DeliveryChannel.ReliableOrdered, default);
                        listener.OnConnected(link.Id);
                        break;
                    // Data taken after the server closed the link matches no case and is
                    // discarded.
                    case InMemoryPacketKind.Data when link.ServerOpen:
                        listener.OnReceived(link.Id, packet.Bytes, packet.Channel);
                        break;
                    case InMemoryPacketKind.Disconnect when link.ServerOpen:
                        link.ServerOpen = false;
                        listener.OnDisconnected(link.Id, TransportDisconnectReason.RemoteClose, packet.Bytes);
                        break;
                }
            }
        }

        // Removal waits until both ends are closed, and until after the loop so that indexes stay
        // valid. A client that has closed is kept until its Disconnect packet is taken.
        _links.RemoveAll(l => !l.ServerOpen && !l.ClientOpen);
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        InMemoryLane.CheckSize(packet, channel, MaxUnreliablePacketSize);
        var link = Find(connectionId);
        // An unknown id, a closed link or a vanished client makes this a silent no-op, though an
        // oversized packet has already thrown.
        if (link is { ServerOpen: true, VanishedAt: < 0 })
        {
            link.ToClient.Enqueue(_network, link.Options, InMemoryPacketKind.Data, channel, packet);
        }
    }

    public void Flush()
    {
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> goodbye)
    {
        var link = Find(connectionId);
        if (link is { ServerOpen: true })
        {
            // Closing first means later packets from the client raise no events, while the goodbye
            // still follows reliable data already queued.
            link.ServerOpen = false;
            link.ToClient.Enqueue(_network, link.Options, InMemoryPacketKind.Disconnect, DeliveryChannel.ReliableOrdered, goodbye);
        }
    }

    public void Stop(ReadOnlySpan<byte> goodbye)
    {
        foreach (var link in _links)
        {
            if (link.ServerOpen)
            {
                Disconnect(link.Id, goodbye);
            }
        }

        // The goodbyes already sit in the clients' lanes, so they still arrive after the server
        // has stopped.
        IsRunning = false;
    }

    public void Dispose() => IsRunning = false;

    private InMemoryLink? Find(int connectionId)
    {
        foreach (var link in _links)
        {
            if (link.Id == connectionId)
            {
                return link;
            }
        }

        return null;
    }
}
