using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

/// <summary>The server's record of one connection and, once it has joined a room, of that player.</summary>
internal sealed class ClientSession : IDisposable
{
    /// <summary>Outgoing buffers larger than this are given back once a flush empties them.</summary>
    private const int KeepBuffer = 16 * 1024;

    public ClientSession(int connectionId, ConnectionBudget budget, long handshakeDeadline)
    {
        ConnectionId = connectionId;
        Budget = budget;
        HandshakeDeadline = handshakeDeadline;
    }

    public int ConnectionId { get; }

    public ConnectionBudget Budget { get; }

    /// <summary>Deliveries to others gathered while handling this connection's current frame.</summary>
    public long FanOutMessages { get; set; }

    public long FanOutBytes { get; set; }

    /// <summary>The transport refused a packet for this connection; it is closed after the flush.</summary>
    public bool SendFailed { get; set; }

    public long HandshakeDeadline { get; }

    public SessionState State { get; set; }

    public string GameVersion { get; set; } = string.Empty;

    public string Nickname { get; set; } = string.Empty;

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in the current room, 0 outside one.</summary>
    public int Actor { get; set; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>A seat request for this player waits for another process's answer.</summary>
    public bool AwaitingSeat { get; set; }

    /// <summary>The room this player was sent here to create, by a create seat token.</summary>
    public string? PlacedRoomKey { get; set; }

    /// <summary>Frames gathered for this recipient since the last flush.</summary>
    public NetWriter ReliableOut { get; } = new(512);

    public NetWriter UnreliableOut { get; } = new(512);

    public bool PendingFlush { get; set; }

    /// <summary>Timestamp of the poll before the one that gathered this recipient's oldest pending frame.</summary>
    public long PendingSince { get; set; }

    /// <summary>When this recipient's previous packet left, on the server's millisecond clock; the next may leave one flush interval later.</summary>
    public long LastSentMs { get; set; } = long.MinValue / 2;

    /// <summary>Packets received this poll while in a room, waiting for the room phase.</summary>
    public NetWriter Inbox { get; } = new(256);

    /// <summary>Where the room phase stopped in <see cref="Inbox"/>: the rest needs the polling thread.</summary>
    public int InboxOffset { get; set; } = -1;

    /// <summary>A kick decided on a room worker, carried out by the polling thread.</summary>
    public (DisconnectCause Cause, string Reason)? DeferredKick { get; set; }

    public void TrimBuffers()
    {
        ReliableOut.Trim(KeepBuffer);
        UnreliableOut.Trim(KeepBuffer);
    }

    public void Dispose()
    {
        ReliableOut.Dispose();
        UnreliableOut.Dispose();
        Inbox.Dispose();
    }
}
