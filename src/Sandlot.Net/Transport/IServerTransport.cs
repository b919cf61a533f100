namespace Sandlot.Net.Transport;

/// <summary>The server's side of a transport: many connections, each with an id chosen by the transport.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Largest packet the unreliable channel carries without fragmenting.</summary>
    int MaxUnreliablePacketSize { get; }

    /// <summary>Largest reliable packet the transport carries as one message; a larger one is refused with an exception.</summary>
    int MaxReliablePacketSize => 64 * 1024;

    void Start();

    void Poll(ITransportListener listener);

    void Send(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel);

    /// <summary>Pushes queued packets onto the wire now rather than on the transport's next tick.</summary>
    void Flush();

    /// <summary>Closes one connection, sending <paramref name="goodbye"/> with it. No OnDisconnected follows.</summary>
    void Disconnect(int connectionId, ReadOnlySpan<byte> goodbye);

    /// <summary>Closes every connection with <paramref name="goodbye"/> and stops.</summary>
    void Stop(ReadOnlySpan<byte> goodbye);

    /// <summary>The remote address of a connection (for ban lists and the operator's list), or null where there is none.</summary>
    string? AddressOf(int connectionId) => null;
}
