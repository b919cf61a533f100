/*
 * Tells the server's poll which listener event to raise.
 */
namespace Sandlot.Net.Transport.LiteNet;

internal enum LaneEventKind : byte
{
    Connected,
    Received,
    Disconnected,
}
