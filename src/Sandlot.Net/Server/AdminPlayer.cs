namespace Sandlot.Net.Server;

/// <summary>One connection as the server's operator sees it.</summary>
/// <param name="Room">The room's name, or null in the lobby (or still saying hello).</param>
/// <param name="Actor">The actor number in the room, 0 outside one.</param>
/// <param name="Address">The remote address, where the transport has one.</param>
public sealed record AdminPlayer(int Connection, string Nickname, string? Room, int Actor, string GameVersion, string? Address);
