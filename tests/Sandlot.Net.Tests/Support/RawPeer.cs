using Sandlot.Net.Transport;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Support;

/// <summary>A bare transport client that sends whatever bytes it is given, as a hostile program would.</summary>
internal sealed class RawPeer : ITransportListener
{
    private readonly InMemoryClientTransport _transport;

    public RawPeer(InMemoryNetwork network)
    {
        _transport = network.CreateClient();
        _transport.Connect("server", 0);
    }

    public bool Closed { get; private set; }

    /// <summary>What the server sent with its disconnect.</summary>
    public byte[]? Goodbye { get; private set; }

    public void Send(byte[] packet) =>
        _transport.Send(packet, packet.Length % 2 == 0 ? DeliveryChannel.ReliableOrdered : DeliveryChannel.UnreliableSequenced);

    public void Poll() => _transport.Poll(this);

    public void OnConnected(int connectionId)
    {
    }

    public void OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
    }

    public void OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data)
    {
        Closed = true;
        Goodbye = data.ToArray();
    }
}
