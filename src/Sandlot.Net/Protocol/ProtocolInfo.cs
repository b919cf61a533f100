namespace Sandlot.Net.Protocol;

/// <summary>Version of the wire format; peers with another version are refused at the handshake.</summary>
public static class ProtocolInfo
{
    public const int Version = 4;

    /// <summary>
    /// Largest frame (type byte and body) either side builds or accepts. The server refuses any state
    /// (properties, calls, room list entries) that would make a frame larger, so a client never sees one.
    /// </summary>
    public const int MaxFrameSize = 8 * 1024;
}
