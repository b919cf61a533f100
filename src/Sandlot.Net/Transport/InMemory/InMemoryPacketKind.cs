/*
 * Separates a simulated connection's opening and closing packets from data.
 */
namespace Sandlot.Net.Transport.InMemory;

internal enum InMemoryPacketKind : byte
{
    Connect,
    Accept,
    Data,
    Disconnect,
}
