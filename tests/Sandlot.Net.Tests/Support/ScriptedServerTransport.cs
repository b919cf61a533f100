using Sandlot.Net.Transport;

namespace Sandlot.Net.Tests.Support;

/// <summary>A server transport fed by the test and discarding what is sent, so only the server's own work is measured.</summary>
internal sealed class ScriptedServerTransport : IServerTransport
{
    private readonly Queue<(int Connection, byte[]? Packet, DeliveryChannel Channel)> _incoming = new();

    public int MaxUnreliablePacketSize => 1200;

    private long _packetsSent;

    /// <summary>Counted safely from the server's sender threads too.</summary>
    public long PacketsSent => Interlocked.Read(ref _packetsSent);

    /// <summary>Packets sent to each connection below 4096; an array, so counting allocates nothing.</summary>
    private readonly int[] _sentTo = new int[4096];

    public int SentTo(int connection) => Volatile.Read(ref _sentTo[connection]);

    public void Connect(int connection) => _incoming.Enqueue((connection, null, DeliveryChannel.ReliableOrdered));

    public void Deliver(int connection, byte[] packet, DeliveryChannel channel = DeliveryChannel.ReliableOrdered) =>
        _incoming.Enqueue((connection, packet, channel));

    public void Start()
    {
    }

    public void Poll(ITransportListener listener)
    {
        while (_incoming.TryDequeue(out var item))
        {
            if (item.Packet is null)
            {
                listener.OnConnected(item.Connection);
            }
            else
            {
                listener.OnReceived(item.Connection, item.Packet, item.Channel);
            }
        }
    }

    /// <summary>Sends to this connection throw, as the UDP library does for a packet it refuses.</summary>
    public int? FailSendsTo { get; set; }

    public List<int> Disconnected { get; } = [];

    public void Send(int connectionId, ReadOnlySpan<byte> packet, DeliveryChannel channel)
    {
        if (connectionId == FailSendsTo)
        {
            throw new InvalidOperationException("packet refused by the transport");
        }

        Interlocked.Increment(ref _packetsSent);
        if ((uint)connectionId < (uint)_sentTo.Length)
        {
            Interlocked.Increment(ref _sentTo[connectionId]);
        }
    }

    public void Flush()
    {
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> goodbye) => Disconnected.Add(connectionId);

    public void Stop(ReadOnlySpan<byte> goodbye)
    {
    }

    public void Dispose()
    {
    }
}
