using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Server;

/// <summary>The dedicated server's settings after server.json, the environment and the command line are layered and checked.</summary>
internal sealed record ServerConfig
{
    public int Port { get; init; } = 7777;

    public int MaxRooms { get; init; } = 1024;

    /// <summary>Connections on the whole server.</summary>
    public int MaxPlayers { get; init; } = 4096;

    /// <summary>The ceiling of any room's player limit, and the limit of a room that asks for none.</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>The name LAN discovery shows.</summary>
    public string ServerName { get; init; } = Environment.MachineName;

    public bool AnnounceOnLan { get; init; } = true;

    /// <summary>The ban list file; relative paths are under the data folder.</summary>
    public string BanList { get; init; } = "bans.json";

    /// <summary>The Redis of the cluster this server joins, redis://HOST:PORT; empty runs it on its own.</summary>
    public string Cluster { get; init; } = string.Empty;

    /// <summary>The address other processes of the cluster send players to; empty picks this machine's first network address.</summary>
    public string PublicAddress { get; init; } = string.Empty;

    /// <summary>Seconds between two status lines; 0 writes none.</summary>
    public int StatusIntervalSeconds { get; init; } = 60;

    /// <summary>UDP sockets sharing the port, each run on a thread of its own; 1 is one socket on the library's own threads.</summary>
    public int TransportSockets { get; init; } = Sandlot.Net.Server.RoomServerHostOptions.DedicatedTransportSockets;
}
