using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Server;

/// <summary>How a <see cref="RoomServerHost"/> listens and what it allows.</summary>
public sealed class RoomServerHostOptions
{
    public const int DefaultPort = 7777;

    public int Port { get; init; } = DefaultPort;

    /// <summary>False: loopback only, for the game embedded on this machine. True: all interfaces, for the local network.</summary>
    public bool ListenOnAllInterfaces { get; init; }

    /// <summary>Answer discovery requests from games on the local network (on the same port).</summary>
    public bool AnnounceOnLan { get; init; }

    /// <summary>Name shown to games that discover this server.</summary>
    public string ServerName { get; init; } = Environment.MachineName;

    /// <summary>Game version told to discovering games; the rooms themselves are filtered per client.</summary>
    public string GameVersion { get; init; } = string.Empty;

    public int MaxRooms { get; init; } = 1024;

    /// <summary>Players (connections) on the whole server.</summary>
    public int MaxPlayers { get; init; } = 4096;

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>
    /// True: the UDP library receives and sends on threads of its own, spreading a busy server over three
    /// cores. False: everything runs on the host's one thread, which costs less per message.
    /// </summary>
    public bool TransportThreads { get; init; } = true;

    /// <summary>
    /// Above one: that many UDP sockets share the port, each run on a thread of its own the cheap way
    /// (as with <see cref="TransportThreads"/> false), and the system spreads clients over them by their
    /// address; <see cref="TransportThreads"/> is then ignored. 1: one socket, the embedded host's
    /// default; a dedicated server takes <see cref="DedicatedTransportSockets"/>.
    /// </summary>
    public int TransportSockets { get; init; } = 1;

    /// <summary>
    /// The dedicated server's sockets: at 1,200 players two cost the least CPU per message (the library's
    /// own threads a fifth more, four sockets as much), and at 2,000 they keep every call and the delay
    /// bounded where one socket on the library's threads falls behind.
    /// </summary>
    public const int DedicatedTransportSockets = 2;

    /// <summary>The UDP library calls the system's socket functions directly (see <see cref="Transport.LiteNet.LiteNetSettings.NativeSockets"/>); on by default where it supports them, Linux and Windows.</summary>
    public bool NativeSockets { get; init; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    /// <summary>Threads that handle rooms side by side and send, the polling thread included; by default one per four cores, at most four.</summary>
    public int WorkerThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>The UDP library counts datagrams and bytes (see <see cref="RoomServerHost.DatagramsSent"/>), at a small cost per datagram.</summary>
    public bool TransportStatistics { get; init; }

    /// <summary>Further server rules; its MaxRooms, MaxConnections and WorkerThreads are replaced by the settings above.</summary>
    public RoomServerOptions Server { get; init; } = new();
}
