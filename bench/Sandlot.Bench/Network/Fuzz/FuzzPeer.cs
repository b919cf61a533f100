using Sandlot.Net.Transport;

namespace Sandlot.Bench.Network.Fuzz;

/// <summary>A hostile client, on the simulated network or over UDP: sends whatever bytes it is given and notes when the server drops it.</summary>
internal sealed class FuzzPeer : ITransportListener, IDisposable
{
    private readonly IClientTransport _transport;

    public FuzzPeer(IClientTransport transport, string address, int port)
    {
        _transport = transport;
        _transport.Connect(address, port);
    }

    public bool Closed { get; private set; }

    public void Send(byte[] packet, bool reliable) =>
        _transport.Send(packet, reliable ? DeliveryChannel.ReliableOrdered : DeliveryChannel.UnreliableSequenced);

    public void Poll()
    {
        _transport.Poll(this);
        _transport.Flush();
    }

    public void OnConnected(int connectionId)
    {
    }

    public void OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
    }

    public void OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data) => Closed = true;

    public void Dispose() => _transport.Dispose();
}
