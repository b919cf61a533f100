namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>Queues bytes as they are, bypassing the encoder; lets tests act as a hostile client.</summary>
    internal void QueueRaw(ReadOnlySpan<byte> frames, Transport.DeliveryChannel channel = Transport.DeliveryChannel.ReliableOrdered)
    {
        if (channel == Transport.DeliveryChannel.ReliableOrdered)
        {
            _reliableOut.WriteRaw(frames);
        }
        else
        {
            _unreliableOut.WriteRaw(frames);
        }
    }
}
