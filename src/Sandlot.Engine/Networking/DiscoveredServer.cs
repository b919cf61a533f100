namespace Sandlot.Engine.Networking;

/// <summary>A game on the local network that answered a LAN search: where its room service listens, its name and game version.</summary>
public sealed record DiscoveredServer(string Address, int Port, string Name, string GameVersion)
{
    internal static DiscoveredServer From(Net.Transport.LiteNet.DiscoveredServer server) =>
        new(server.Address, server.Port, server.Name, server.GameVersion);
}
