/*
 * Names the stages of a connection; frames are dispatched only outside Disconnected.
 */
namespace Sandlot.Net.Client;

public enum ClientState : byte
{
    Disconnected,
    Connecting,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}
