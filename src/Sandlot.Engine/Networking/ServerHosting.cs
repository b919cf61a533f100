using Microsoft.Extensions.Logging;
using Sandlot.Net.Server;

namespace Sandlot.Engine.Networking;

/// <summary>
/// Ways to run the room service outside a world's connection: the dedicated server of the desktop
/// program's <c>--server</c> option, or a host a tool starts by hand. The service itself is
/// <see cref="RoomServerHost"/>: start it, and dispose it to stop (clients are told at once).
/// </summary>
public static class ServerHosting
{
    /// <summary>Options of a host: loopback only, or all interfaces announced on LAN discovery.</summary>
    public static RoomServerHostOptions Options(int port, string gameVersion, bool forLan, string? serverName = null) => new()
    {
        Port = port,
        GameVersion = gameVersion,
        ListenOnAllInterfaces = forLan,
        AnnounceOnLan = forLan,
        ServerName = serverName ?? Environment.MachineName,
    };

    /// <summary>
    /// A dedicated server: all interfaces, announced on the LAN, with caps. Started when this returns;
    /// the caller waits (for Ctrl+C, say) and then disposes it.
    /// </summary>
    public static RoomServerHost StartDedicated(DedicatedServerSettings settings, ILogger logger)
    {
        var host = new RoomServerHost(
            new RoomServerHostOptions
            {
                Port = settings.Port,
                GameVersion = settings.GameVersion,
                ListenOnAllInterfaces = true,
                AnnounceOnLan = settings.AnnounceOnLan,
                ServerName = settings.ServerName,
                MaxRooms = settings.MaxRooms,
                MaxPlayers = settings.MaxPlayers,
                LogLevel = settings.LogLevel,
                Server = new RoomServerOptions { MaxPlayersPerRoom = settings.MaxPlayersPerRoom },
            },
            logger);
        host.Start();
        return host;
    }
}
