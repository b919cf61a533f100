/*
 * Connect looks the server up in the shared network, attaches a new link to it and queues a
 * Connect packet. The server's Poll takes that packet and answers Accept, which this side's Poll
 * reports as OnConnected. Each direction of the link is a lane: Send and Disconnect fill ToServer,
 * Poll drains ToClient up to the network's current time. The link's ClientOpen flag gates sending
 * and polling, so clearing it silences this end at once.
 */
namespace Sandlot.Net.Transport.InMemory;

/// <summary>A client end of the simulated network. The address names an in-memory server; the port is ignored.</summary>
public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _network;
    private readonly InMemoryLinkOptions _options;
    private InMemoryLink? _link;
    /// <summary>
    /// Set when Connect finds no running server; the next Poll reports the failure once and clears
    /// it.
    /// </summary>
    private bool _failed;

    internal InMemoryClientTransport(InMemoryNetwork network, InMemoryLinkOptions options)
    {
        _network = network;
        _options = options;
    }

    public int MaxUnreliablePacketSize => 1200;

    /// <summary>As the UDP transport: 64 fragments of about 1,100 bytes; a larger packet throws as the library does.</summary>
    public int MaxReliablePacketSize => InMemoryLane.MaxReliablePacket;

    /// <summary>
    /// Taken from the configured one-way delay alone: a latency of 50 gives 100, whatever jitter or
    /// resends add.
    /// </summary>
    public int RoundTripMs => 2 * _options.LatencyMs;

    public long? ClockMs => _network.NowMs;

    /// <summary>Bytes this client has received so far.</summary>
    public long BytesReceived => _link?.ToClient.BytesDelivered ?? 0;

    public void Connect(string address, int port)
    {
        var server = _network.FindServer(address);
        if (server is null)
        {
            _failed = true;
            return;
        }

        // ClientOpen is set before the server accepts, so packets sent straight after Connect are
        // already queued; reliable ones cannot overtake the Connect packet.
        _link = new InMemoryLink(_network.NextLinkId(), _options) { ClientOpen = true };
        server.Attach(_link);
        _link.ToServer.Enqueue(_network, _options, InMemoryPacketKind.Connect, DeliveryChannel.ReliableOrdered, default);
    }

    /// <summary>Goes silent as a crashed or unplugged machine would: nothing more is sent or received.</summary>
    public void Vanish()
    {
        if (_link is null)
        {
            return;
        }

        // ServerOpen is left alone: the server has to notice the silence itself, once TimeoutMs
        // has passed since this moment.
        _link.VanishedAt = _network.NowMs;
        _link.ClientOpen = false;
        _link.ToServer.Clear();
        _link.ToClient.Clear();
    }

    public void Poll(ITransportListener listener)
    {
        if (_failed)
        {
            _failed = false;
            listener.OnDisconnected(0, TransportDisconnectReason.ConnectionFailed, default);
            return;
        }

        var link = _link;
        if (link is null || !link.ClientOpen)
        {
            return;
        }

        while (link.ToClient.TryTake(_network.NowMs, out var packet))
        {
            switch (packet.Kind)
            {
                case InMemoryPacketKind.Accept:
                    listener.OnConnected(0);
                    break;
                case InMemoryPacketKind.Data:
                    listener.OnReceived(0, packet.Bytes, packet.Channel);
                    break;
                case InMemoryPacketKind.Disconnect:
                    link.ClientOpen = false;
                    listener.OnDisconnected(0, TransportDisconnectReason.RemoteClose, packet.Bytes);
                    return;
            }

            // The listener may have called Disconnect or Vanish from its callback; whatever is
            // still queued must then not be reported.
            if (!link.ClientOpen)
            {
                return;
            }
        }
    }

    public void Send(ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        InMemoryLane.CheckSize(packet, channel, MaxUnreliablePacketSize);
        if (_link is { ClientOpen: true })
        {
            _link.ToServer.Enqueue(_network, _options, InMemoryPacketKind.Data, channel, packet);
        }
    }

    public void Flush()
    {
    }

    public void Disconnect()
    {
        if (_link is { ClientOpen: true })
        {
            // Only this end closes here. The server learns of it when its Poll takes the packet,
            // which follows the reliable data sent before it.
            _link.ClientOpen = false;
            _link.ToServer.Enqueue(_network, _options, InMemoryPacketKind.Disconnect, DeliveryChannel.ReliableOrdered, default);
        }
    }

    public void Dispose() => Disconnect();
}
