namespace Sandlot.Engine.Networking;

/// <summary>Where this world's connection to the room service stands.</summary>
public enum ClientState : byte
{
    Disconnected,
    Connecting,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}
