using Microsoft.Extensions.Logging;
using Sandlot.Net.Hosting;
using Sandlot.Net.Server;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.InMemory;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>A host's choice of network that hands out in-memory transports and records what the world asked it for.</summary>
internal sealed class RecordingServiceNetwork(InMemoryNetwork network) : IRoomServiceNetwork
{
    public List<string> Calls { get; } = [];

    public List<RoomServerHostOptions> HostOptions { get; } = [];

    public IClientTransport CreateClientTransport()
    {
        Calls.Add("client");
        return network.CreateClient();
    }

    public RoomServerHost? TryHostOnLoopback(RoomServerHostOptions options, ILogger logger)
    {
        Calls.Add("loopback");
        HostOptions.Add(options);
        // As if another game on this machine hosted already: the world joins it.
        return null;
    }

    public RoomServerHost HostForLan(RoomServerHostOptions options, ILogger logger)
    {
        Calls.Add("lan");
        HostOptions.Add(options);
        throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressAlreadyInUse);
    }

    public LanDiscoveryClient CreateLanSearch() => throw new NotSupportedException("not searched in these tests");
}
