/*
 * Marks a connection's stage; Handshaking is zero, so a default value starts there.
 */
namespace Sandlot.Net.Server;

internal enum SessionState : byte
{
    Handshaking,
    Lobby,
    InRoom,
    Closed,
}
