using Sandlot.Engine.Diagnostics;
using Sandlot.Net.Server;

namespace Sandlot.Engine.Networking;

/// <summary>How a world connects to the room service.</summary>
public sealed class NetworkSettings
{
    public const string Loopback = "127.0.0.1";

    public NetworkHostingMode Hosting { get; init; } = NetworkHostingMode.Embedded;

    /// <summary>Server address for <see cref="NetworkHostingMode.Join"/>; the others connect to loopback.</summary>
    public string Address { get; init; } = Loopback;

    public int Port { get; init; } = RoomServerHostOptions.DefaultPort;

    /// <summary>Only rooms of the same game version are shown.</summary>
    public string GameVersion { get; init; } = "1";

    public string Nickname { get; init; } = "Player";

    /// <summary>Lowest level of the service's messages that reach the world's log.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Name other games see when this one hosts for the local network.</summary>
    public string ServerName { get; init; } = Environment.MachineName;

    /// <summary>State-stream ticks per second.</summary>
    public int SendRate { get; init; } = 20;
}
