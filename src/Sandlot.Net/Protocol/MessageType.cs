namespace Sandlot.Net.Protocol;

/// <summary>First byte of every frame. Values below 64 travel client to server, the rest server to client.</summary>
public enum MessageType : byte
{
    Hello = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    LeaveRoom = 4,
    SetPlayerProperties = 5,
    SetRoomProperties = 6,
    SetNickname = 7,
    Instantiate = 8,
    Destroy = 9,
    Rpc = 10,
    Stream = 11,
    RequestOwnership = 12,
    TransferOwnership = 13,
    StreamBatch = 14,

    /// <summary>Hands over a one-time seat token that another process of the cluster reserved here.</summary>
    UseSeat = 15,

    Welcome = 64,
    RoomList = 65,
    JoinedRoom = 66,
    JoinFailed = 67,
    LeftRoom = 68,
    PlayerJoined = 69,
    PlayerLeft = 70,
    MasterChanged = 71,
    PlayerPropertiesChanged = 72,
    RoomPropertiesChanged = 73,
    NicknameChanged = 74,
    Instantiated = 75,
    Destroyed = 76,
    RpcReceived = 77,
    StreamReceived = 78,
    OwnershipChanged = 79,
    OwnershipRequested = 80,
    Refused = 81,
    RoomPlayer = 82,
    JoinCompleted = 83,
    Goodbye = 84,
    StreamBatchReceived = 85,

    /// <summary>A line from the server's operator to every player.</summary>
    ServerNotice = 86,

    /// <summary>The room lives on another process: reconnect there and present the seat token.</summary>
    Redirect = 87,
}
