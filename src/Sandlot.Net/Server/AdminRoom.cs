namespace Sandlot.Net.Server;

/// <summary>One room as the server's operator sees it.</summary>
public sealed record AdminRoom(string Name, string GameVersion, int Players, int MaxPlayers, bool IsOpen, int Objects, string MasterNickname);
