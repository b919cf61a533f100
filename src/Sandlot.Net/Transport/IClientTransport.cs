namespace Sandlot.Net.Transport;

/// <summary>The client's side of a transport: one connection, reported with id 0.</summary>
public interface IClientTransport : IDisposable
{
    int MaxUnreliablePacketSize { get; }

    void Connect(string address, int port);

    void Poll(ITransportListener listener);

    void Send(ReadOnlySpan<byte> packet, DeliveryChannel channel);

    void Flush();

    /// <summary>Closes the connection. No OnDisconnected follows.</summary>
    void Disconnect();
}
