using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Sandlot.Net.Cluster;
using Sandlot.Net.Cluster.Redis;
using Sandlot.Net.Server;

namespace Sandlot.Desktop.Server;

/// <summary>Puts the dedicated server in its cluster (<c>--cluster</c>): the directory in Redis, and the address players are sent to.</summary>
internal static class ServerCluster
{
    /// <summary>Connects to the cluster's Redis before the server starts; throws <see cref="ClusterUnavailableException"/> when it does not answer.</summary>
    public static IRoomDirectory Join(RoomServerHost host, ServerConfig config, ILogger logger)
    {
        var directory = RedisRoomDirectory.Connect(new RedisDirectoryOptions { Url = config.Cluster }, logger);
        var address = config.PublicAddress.Length > 0 ? config.PublicAddress : MachineAddress();
        host.Server.Directory = directory;
        host.Server.Cluster = new ClusterOptions { PublicAddress = address, PublicPort = config.Port };
        ServerLogMessages.InCluster(logger, config.Cluster, address, config.Port);
        return directory;
    }

    /// <summary>The first IPv4 address of a working network interface other than loopback; loopback when there is none.</summary>
    public static string MachineAddress()
    {
        foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (face.OperationalStatus != OperationalStatus.Up || face.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            {
                continue;
            }

            foreach (var unicast in face.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address))
                {
                    return unicast.Address.ToString();
                }
            }
        }

        return IPAddress.Loopback.ToString();
    }
}
