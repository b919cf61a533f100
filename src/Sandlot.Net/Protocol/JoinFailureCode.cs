namespace Sandlot.Net.Protocol;

/// <summary>Why creating or joining a room failed.</summary>
public enum JoinFailureCode : byte
{
    None = 0,
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    NameTaken = 4,
    InvalidRequest = 5,
    ServerFull = 6,
    AlreadyInRoom = 7,

    /// <summary>A seat token the owner does not know: used already, or never handed out.</summary>
    InvalidSeat = 8,

    /// <summary>The process that owns the room did not answer in time.</summary>
    OwnerUnavailable = 9,

    /// <summary>The seat token's time ran out before the player arrived.</summary>
    SeatExpired = 10,

    /// <summary>The seat token was handed out for another nickname.</summary>
    SeatForAnotherPlayer = 11,

    /// <summary>The seat token was handed out for a room of another game version.</summary>
    SeatForAnotherRoom = 12,

    /// <summary>The process cannot reach the cluster's directory, so rooms of other processes cannot be joined or made.</summary>
    ClusterUnavailable = 13,
}
