namespace Sandlot.Engine.Networking;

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

    /// <summary>A seat token that is unknown, used already, expired, or given for another player or room.</summary>
    InvalidSeat = 8,

    /// <summary>The process that owns the room did not answer in time.</summary>
    OwnerUnavailable = 9,
}
