namespace Sandlot.Net.Server;

/// <summary>Counters of one server, read by the load harness and by tests.</summary>
public sealed class RoomServerStats
{
    private long _framesReceived;
    private long _framesDelivered;
    private long _refusals;
    private long _oversizedFrames;

    public long FramesReceived => Interlocked.Read(ref _framesReceived);

    /// <summary>Frames placed in recipients' outgoing buffers.</summary>
    public long FramesDelivered => Interlocked.Read(ref _framesDelivered);

    private long _packetsSent;
    private long _bytesSent;
    private long _sendFailures;

    /// <summary>Counted by the room thread and the sender threads alike.</summary>
    public long PacketsSent => Interlocked.Read(ref _packetsSent);

    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public long Refusals => Interlocked.Read(ref _refusals);

    public long Kicks { get; internal set; }

    /// <summary>Connections closed for any reason, kicks included.</summary>
    public long ConnectionsClosed { get; internal set; }

    /// <summary>Frames the server refused to build because they would pass the frame limit.</summary>
    public long OversizedFrames => Interlocked.Read(ref _oversizedFrames);

    /// <summary>Packets the transport refused to send.</summary>
    public long SendFailures => Interlocked.Read(ref _sendFailures);

    /// <summary>Polls run by the host loop, and the time spent inside them; their ratio is the server's load.</summary>
    public long Polls { get; internal set; }

    public double BusyMs { get; internal set; }

    internal void CountSent(int bytes)
    {
        Interlocked.Increment(ref _packetsSent);
        Interlocked.Add(ref _bytesSent, bytes);
    }

    internal void Fold(long received, long delivered, long refusals, long oversized)
    {
        Interlocked.Add(ref _framesReceived, received);
        Interlocked.Add(ref _framesDelivered, delivered);
        Interlocked.Add(ref _refusals, refusals);
        Interlocked.Add(ref _oversizedFrames, oversized);
    }

    internal void CountSendFailure() => Interlocked.Increment(ref _sendFailures);

    /// <summary>
    /// Per recipient and flush: from the previous poll (the earliest its oldest frame can have been
    /// waiting in the transport) to the flush that sent it; an upper bound of the delay the server adds.
    /// </summary>
    public LatencyHistogram AddedDelay { get; } = new();
}
