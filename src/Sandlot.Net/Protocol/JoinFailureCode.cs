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
}
