namespace Sandlot.Net.Protocol;

/// <summary>Why a connection ended, as the client reports it.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    ClientRequest = 1,
    ServerStopping = 2,
    Timeout = 3,
    ConnectionFailed = 4,
    ProtocolMismatch = 5,
    MalformedData = 6,
    Flooding = 7,
    HandshakeTimeout = 8,
    ServerFull = 9,
    ConnectionLost = 10,
    InvalidNickname = 11,

    /// <summary>The server's operator removed the player.</summary>
    Kicked = 12,

    /// <summary>The player's name or address is on the server's ban list.</summary>
    Banned = 13,

    /// <summary>The server could not send to this connection.</summary>
    ServerError = 14,

    /// <summary>The cluster sent the client to the process that holds its room, and that process could not be reached.</summary>
    OwnerUnreachable = 15,
}
