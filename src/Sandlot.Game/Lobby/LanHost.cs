
using Sandlot.Engine.Networking;

namespace Sandlot.Game.Lobby;

/// <summary>A room service found on the local network: what it answered, its ping in milliseconds, and the search that last heard it.</summary>
public sealed record LanHost(DiscoveredServer Server, int PingMs, int Search);
