namespace Sandlot.Net.Transport;

/// <summary>How a transport saw a connection end.</summary>
public enum TransportDisconnectReason : byte
{
    RemoteClose = 0,
    Timeout = 1,
    ConnectionFailed = 2,
    Rejected = 3,
    LocalClose = 4,
}
