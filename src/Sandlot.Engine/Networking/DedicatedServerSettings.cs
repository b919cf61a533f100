/*
 * Carries start-up values in init-only properties: whatever the creator leaves out keeps its
 * default, and none can be reassigned after initialisation.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Net.Server;

namespace Sandlot.Engine.Networking;

/// <summary>What the dedicated server's command line sets.</summary>
public sealed class DedicatedServerSettings
{
    public int Port { get; init; } = RoomServerHostOptions.DefaultPort;

    public string GameVersion { get; init; } = "1";

    public int MaxRooms { get; init; } = 1024;

    /// <summary>Connections on the whole server.</summary>
    public int MaxPlayers { get; init; } = 4096;

    /// <summary>
    /// Held in a byte, so the limit cannot go above 255.
    /// </summary>
    public byte MaxPlayersPerRoom { get; init; } = 32;

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    public bool AnnounceOnLan { get; init; } = true;

    /// <summary>
    /// Unless set, the name of the machine running the process.
    /// </summary>
    public string ServerName { get; init; } = Environment.MachineName;
}
