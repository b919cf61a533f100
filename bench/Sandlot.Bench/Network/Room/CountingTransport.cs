/*
 * Sits between a client and its real transport, passing calls through and counting on the way.
 * Outgoing packets are counted in Send. Incoming ones take a detour: Poll gives the inner
 * transport this object as listener, and the callbacks count and then forward to the caller's
 * listener, held only for the length of that poll. Counters only grow, so a rate comes from the
 * difference of two readings.
 */
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Bench.Network.Room;

/// <summary>Wraps a client transport and counts the packets, frames and bytes it carries each way, as the room service sees them.</summary>
internal sealed class CountingTransport(IClientTransport inner) : IClientTransport, ITransportListener
{
    private ITransportListener? _listener;

    public IClientTransport Inner => inner;

    public long PacketsSent { get; private set; }

    public long FramesSent { get; private set; }

    public long BytesSent { get; private set; }

    public long PacketsReceived { get; private set; }

    public long FramesReceived { get; private set; }

    public long BytesReceived { get; private set; }

    public int MaxUnreliablePacketSize => inner.MaxUnreliablePacketSize;

    public int RoundTripMs => inner.RoundTripMs;

    public long? ClockMs => inner.ClockMs;

    public void Connect(string address, int port) => inner.Connect(address, port);

    public void Poll(ITransportListener listener)
    {
        _listener = listener;
        inner.Poll(this);
        _listener = null;
    }

    public void Send(ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        PacketsSent++;
        BytesSent += packet.Length;
        FramesSent += CountFrames(packet);
        inner.Send(packet, channel);
    }

    public void Flush() => inner.Flush();

    public void Disconnect() => inner.Disconnect();

    public void Dispose() => inner.Dispose();

    void ITransportListener.OnConnected(int connectionId) => _listener?.OnConnected(connectionId);

    void ITransportListener.OnReceived(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        // Counting doesn't depend on the listener: a packet arriving outside a poll would be
        // counted but forwarded to no one.
        PacketsReceived++;
        BytesReceived += packet.Length;
        FramesReceived += CountFrames(packet);
        _listener?.OnReceived(connectionId, packet, channel);
    }

    void ITransportListener.OnDisconnected(int connectionId, TransportDisconnectReason reason, ReadOnlySpan<byte> data) =>
        _listener?.OnDisconnected(connectionId, reason, data);

    /// <summary>
    /// One packet can hold several frames, so it is walked with the protocol's own reader until
    /// that gives no more. Three frames in one packet add 1 to the packets and 3 to the frames.
    /// </summary>
    private static int CountFrames(ReadOnlySpan<byte> packet)
    {
        var frames = new FrameReader(packet, ushort.MaxValue);
        var count = 0;
        while (frames.TryNext(out _, out _))
        {
            count++;
        }

        return count;
    }
}
