namespace Sandlot.Net.Transport;

/// <summary>Receives a transport's events during its Poll. Spans are valid only during the call.</summary>
public interface ITransportListener
{
    void OnConnected(int connectionId);

    void OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel);

    /// <param name="data">What the other side sent with its goodbye, or empty.</param>
    void OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data);
}
