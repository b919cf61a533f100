using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>One event a socket's thread saw, kept until the server's poll hands it on; its bytes sit in the lane's buffer.</summary>
internal readonly record struct LaneEvent(LaneEventKind Kind, LiteNetPeer Peer, int Offset, int Length, DeliveryChannel Channel, TransportDisconnectReason Reason);
