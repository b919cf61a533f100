using System.Net;
using System.Net.Sockets;

namespace Sandlot.Net.Transport.Faults;

/// <summary>A datagram a <see cref="UdpFaultProxy"/> holds until its time comes.</summary>
internal readonly record struct DelayedDatagram(long DueMs, long Order, Socket From, EndPoint To, byte[] Bytes);
