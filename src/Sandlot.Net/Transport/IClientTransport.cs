namespace Sandlot.Net.Transport;

/// <summary>The client's side of a transport: one connection, reported with id 0.</summary>
public interface IClientTransport : IDisposable
{
    int MaxUnreliablePacketSize { get; }

    /// <summary>Largest reliable packet the transport carries as one message.</summary>
    int MaxReliablePacketSize => 64 * 1024;

    /// <summary>Current round-trip time to the server in milliseconds, 0 while unknown.</summary>
    int RoundTripMs { get; }

    /// <summary>A simulated network's own clock in milliseconds, which the client then keeps time by; null for real networks.</summary>
    long? ClockMs => null;

    void Connect(string address, int port);

    void Poll(ITransportListener listener);

    void Send(ReadOnlySpan<byte> packet, DeliveryChannel channel);

    void Flush();

    /// <summary>Closes the connection. No OnDisconnected follows.</summary>
    void Disconnect();

    /// <summary>
    /// Closes this connection and opens one to another address, as a cluster's redirect does; nothing more of the
    /// old connection is reported. A transport may keep its socket and threads for the new connection.
    /// </summary>
    void Reconnect(string address, int port)
    {
        Disconnect();
        Connect(address, port);
    }
}
