namespace Sandlot.Net.Transport.LiteNet;

/// <summary>A room server that answered a discovery request.</summary>
public sealed record DiscoveredServer(string Address, int Port, string Name, string GameVersion);
