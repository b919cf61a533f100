namespace Sandlot.Net.Cluster;

/// <summary>A seat held for one player in one room of this process until it is used or expires.</summary>
internal sealed record SeatReservation(SeatKind Kind, string RoomKey, string Nickname, long ExpiresAtMs);
