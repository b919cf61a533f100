namespace Sandlot.Engine.Networking;

/// <summary>Where the room service a game connects to runs.</summary>
public enum NetworkHostingMode : byte
{
    /// <summary>The default: host the service in this process on loopback, or join the one another game on this machine hosts already.</summary>
    Embedded,

    /// <summary>Host the service in this process for the local network (all interfaces, announced to LAN discovery) and join it.</summary>
    HostLan,

    /// <summary>Join the service at <see cref="NetworkSettings.Address"/>: a LAN game or a dedicated server.</summary>
    Join,
}
