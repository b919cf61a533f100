using Sandlot.Net.Cluster;

namespace Sandlot.Net.Tests.Support;

/// <summary>Room servers sharing one in-memory cluster directory, stepped together; everything repeats exactly.</summary>
internal sealed class ClusterBed : ServerBed<InMemoryRoomDirectory>
{
    public ClusterBed(int servers, ClusterOptions? cluster = null, int stepMs = 10)
        : this(new InMemoryClusterHub(), servers, cluster, stepMs)
    {
    }

    private ClusterBed(InMemoryClusterHub hub, int servers, ClusterOptions? cluster, int stepMs)
        : base(servers, cluster, stepMs, _ => hub.Join()) => Hub = hub;

    public InMemoryClusterHub Hub { get; }
}
