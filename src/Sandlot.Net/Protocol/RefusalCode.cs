namespace Sandlot.Net.Protocol;

/// <summary>Why the server refused an operation that was well formed but not allowed.</summary>
public enum RefusalCode : byte
{
    NotAllowed = 1,
    NotInRoom = 2,
    UnknownObject = 3,
    InvalidViewId = 4,
    LimitExceeded = 5,
}
