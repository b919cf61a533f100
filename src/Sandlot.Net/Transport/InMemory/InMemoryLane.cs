/*
 * Enqueue settles a packet's fate at the moment of sending: it draws loss, jitter and reordering
 * from the network's seeded random source, works out a delivery time and inserts the packet in
 * sorted place. TryTake then only compares the front of the list with the clock. Because the
 * random draws are shared by the whole network, changing their number or order changes every later
 * result for a given seed.
 */
namespace Sandlot.Net.Transport.InMemory;

/// <summary>One direction of a link: packets kept sorted by delivery time, then by send order.</summary>
internal sealed class InMemoryLane
{
    private readonly List<InMemoryPacket> _inFlight = [];
    private long _nextSequence;
    /// <summary>
    /// Latest delivery time given to a reliable packet, the earliest the next one may have.
    /// </summary>
    private long _lastReliableAt;
    /// <summary>
    /// Starts at -1, below the first sequence number, 0.
    /// </summary>
    private long _lastSequencedDelivered = -1;

    /// <summary>64 fragments of 1,100 bytes, as the UDP transport's cap.</summary>
    public const int MaxReliablePacket = 64 * 1100;

    public long BytesDelivered { get; private set; }

    /// <summary>Refuses a packet the UDP library would refuse, the way it does, so tests meet the same failure.</summary>
    public static void CheckSize(ReadOnlySpan<byte> packet, DeliveryChannel channel, int maxUnreliable)
    {
        var limit = channel == DeliveryChannel.ReliableOrdered ? MaxReliablePacket : maxUnreliable;
        if (packet.Length > limit)
        {
            throw new InvalidOperationException($"A packet of {packet.Length} bytes is over the transport's limit of {limit} for {channel}.");
        }
    }

    public int PacketsDelivered { get; private set; }

    public void Enqueue(InMemoryNetwork network, InMemoryLinkOptions options, InMemoryPacketKind kind, DeliveryChannel channel, ReadOnlySpan<byte> bytes)
    {
        var now = network.NowMs;
        var at = now + options.LatencyMs;
        if (options.JitterMs > 0)
        {
            // Next excludes its upper bound, hence the + 1. With latency 20 and jitter 30, a draw
            // of -30 would give now - 10 and is raised to now.
            at = Math.Max(now, at + network.Random.Next(-options.JitterMs, options.JitterMs + 1));
        }
        if (kind != InMemoryPacketKind.Data || channel == DeliveryChannel.ReliableOrdered)
        {
            // Each round is one more loss of the same packet: two losses at a resend delay of 200
            // add 400 ms. ReliableLoss must stay below 1, since NextDouble never reaches 1 and the
            // loop would not end.
            while (options.ReliableLoss > 0 && network.Random.NextDouble() < options.ReliableLoss)
            {
                at += options.ResendDelayMs;
            }

            // Reliable ordered: nothing overtakes an earlier reliable packet.
            at = Math.Max(at, _lastReliableAt);
            _lastReliableAt = at;
        }
        else
        {
            if (network.Random.NextDouble() < options.UnreliableLoss)
            {
                _nextSequence++;
                return;
            }

            if (network.Random.NextDouble() < options.ReorderChance)
            {
                at += network.Random.Next(1, options.ReorderJitterMs + 1);
            }
        }

        // The bytes are copied because the caller's span need not outlive the call.
        var packet = new InMemoryPacket(at, _nextSequence++, kind, channel, bytes.ToArray());
        // Searches from the back, where new packets mostly belong. On equal times the higher
        // sequence number stays behind, which keeps send order.
        var index = _inFlight.Count;
        while (index > 0 && Compare(_inFlight[index - 1], packet) > 0)
        {
            index--;
        }

        _inFlight.Insert(index, packet);
    }

    /// <summary>Takes the next packet due by <paramref name="now"/>, dropping sequenced packets that arrive after a newer one.</summary>
    public bool TryTake(long now, out InMemoryPacket packet)
    {
        while (_inFlight.Count > 0 && _inFlight[0].DeliverAt <= now)
        {
            packet = _inFlight[0];
            _inFlight.RemoveAt(0);
            if (packet.Kind == InMemoryPacketKind.Data && packet.Channel == DeliveryChannel.UnreliableSequenced)
            {
                // If 5 was delivered and a delayed 4 comes due, 4 is dropped and left out of the
                // delivery counters.
                if (packet.Sequence < _lastSequencedDelivered)
                {
                    continue;
                }

                _lastSequencedDelivered = packet.Sequence;
            }

            BytesDelivered += packet.Bytes.Length;
            PacketsDelivered++;
            return true;
        }

        packet = default;
        return false;
    }

    public void Clear() => _inFlight.Clear();

    private static int Compare(InMemoryPacket a, InMemoryPacket b)
    {
        var byTime = a.DeliverAt.CompareTo(b.DeliverAt);
        return byTime != 0 ? byTime : a.Sequence.CompareTo(b.Sequence);
    }
}
