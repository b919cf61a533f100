using Sandlot.Net.Cluster;

namespace Sandlot.Net.Client;

/// <summary>Where the server sent this client to take the seat it reserved there.</summary>
internal sealed record SeatRedirect(SeatKind Kind, string Address, int Port, string RoomName, string Token, string Nickname);
