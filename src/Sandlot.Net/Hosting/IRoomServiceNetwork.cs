using Microsoft.Extensions.Logging;
using Sandlot.Net.Server;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Hosting;

/// <summary>
/// The real network a game reaches the room service over when it connects by its settings: the transport it joins
/// with, the service it hosts itself, and the search for games on the local network. Whoever builds a game's world
/// (the program, a bench tool, a test rig) picks it; the game and its engine never make a socket themselves.
/// </summary>
public interface IRoomServiceNetwork
{
    /// <summary>A transport for one connection to a room service.</summary>
    IClientTransport CreateClientTransport();

    /// <summary>Hosts the service on loopback for the games of this machine; null when another process has the port already.</summary>
    RoomServerHost? TryHostOnLoopback(RoomServerHostOptions options, ILogger logger);

    /// <summary>Hosts the service for the local network, started; throws <see cref="System.Net.Sockets.SocketException"/> when the port cannot be opened.</summary>
    RoomServerHost HostForLan(RoomServerHostOptions options, ILogger logger);

    /// <summary>A search for the games that host a room service on the local network.</summary>
    LanDiscoveryClient CreateLanSearch();
}
