using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Sandlot.Bench.Network.Load;
using Sandlot.Net.Cluster.Tests.Support;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>One redis-server and N dedicated servers in a cluster on loopback (one server on its own: no Redis).</summary>
internal sealed class ClusterProcesses : ILoadServers, IDisposable
{
    private readonly RedisServer? _redis;
    private double[] _cpuBefore = [];

    /// <param name="coresEach">Processors given to each server, its own (counted from the last one down); 0 lets them run anywhere.</param>
    public ClusterProcesses(string serverDll, int count, int coresEach = 0)
    {
        _redis = count > 1 ? new RedisServer() : null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var cores = Enumerable.Range(0, coresEach).Select(k => Environment.ProcessorCount - 1 - (i * coresEach) - k).ToList();
                Servers.Add(new DedicatedServer(serverDll, FreeUdpPort(), _redis?.Url, cores));
            }

            // The first connection to a server that has just started is now and then answered "peer not found" by
            // the UDP library; one connection each, tried again if need be, keeps that out of the measured runs.
            using var warmUp = new ProbeClients();
            foreach (var server in Servers)
            {
                warmUp.Drop(warmUp.Connect("warm-up", server.Port));
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public List<DedicatedServer> Servers { get; } = [];

    public string LastExtra { get; private set; } = string.Empty;

    public bool CountsDelivered => false;

    public (double CpuMs, long Delivered, long Datagrams) Stats()
    {
        var cpu = Servers.Select(s => s.CpuMs).ToArray();
        if (_cpuBefore.Length == cpu.Length)
        {
            LastExtra = "cpu ms per process " + string.Join(" / ", cpu.Select((c, i) => (c - _cpuBefore[i]).ToString("F0", CultureInfo.InvariantCulture)));
        }

        _cpuBefore = cpu;
        return (cpu.Sum(), 0, 0);
    }

    public void Reset()
    {
    }

    public void Dispose()
    {
        foreach (var server in Servers)
        {
            server.Dispose();
        }

        _redis?.Dispose();
    }

    /// <summary>
    /// A UDP port free on both address families, below the system's range for ephemeral ports: every client socket
    /// on the machine takes ports from that range, and on a shared machine one may take a port between the check
    /// and the server's bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = 20_000 + Random.Shared.Next(12_000);
            try
            {
                using var v4 = new UdpClient(new IPEndPoint(IPAddress.Any, port));
                using var v6 = new UdpClient(new IPEndPoint(IPAddress.IPv6Any, port));
                return port;
            }
            catch (SocketException)
            {
                // Taken: try another.
            }
        }

        throw new InvalidOperationException("no free UDP port found between 20000 and 32000");
    }
}
