using Microsoft.Extensions.Logging;
using Sandlot.Net.Server;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Hosting;

/// <summary>The room service over UDP (LiteNetLib): what the desktop program and the tools that play over sockets use.</summary>
public sealed class UdpRoomServiceNetwork : IRoomServiceNetwork
{
    private readonly LiteNetSettings? _settings;

    public UdpRoomServiceNetwork(LiteNetSettings? settings = null) => _settings = settings;

    /// <summary>UDP with the transport's default settings.</summary>
    public static UdpRoomServiceNetwork Default { get; } = new();

    public IClientTransport CreateClientTransport() => new LiteNetClientTransport(_settings);

    public RoomServerHost? TryHostOnLoopback(RoomServerHostOptions options, ILogger logger) => RoomServerHost.TryStart(options, logger);

    public RoomServerHost HostForLan(RoomServerHostOptions options, ILogger logger)
    {
        var host = new RoomServerHost(options, logger);
        try
        {
            host.Start();
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public LanDiscoveryClient CreateLanSearch() => new();
}
