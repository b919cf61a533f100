using Sandlot.Net.Cluster.Redis;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Cluster.Tests.Support;

/// <summary>
/// Room servers on one simulated network, each with its own directory in one real Redis, as separate processes
/// would be. Between steps the bed waits (briefly, bounded) for the directories' own threads to bring news from Redis.
/// </summary>
internal sealed class RedisBed : ServerBed<RedisRoomDirectory>
{
    private readonly RedisServer _redis;
    private readonly string _prefix;

    public RedisBed(RedisServer redis, int servers, ClusterOptions? cluster = null)
        : this(redis, "t" + Guid.NewGuid().ToString("N")[..8], servers, cluster)
    {
    }

    private RedisBed(RedisServer redis, string prefix, int servers, ClusterOptions? cluster)
        : base(servers, cluster, 10, log => Join(redis, prefix, log))
    {
        _redis = redis;
        _prefix = prefix;
    }

    /// <summary>Another directory of this bed's cluster, as a further process would have.</summary>
    public RedisRoomDirectory Directory(ListLogger? log = null) => Join(_redis, _prefix, log);

    /// <summary>Kills a server as SIGKILL would: no goodbye to Redis, the record only expires.</summary>
    public void Kill(int server)
    {
        Dead.Add(server);
        Directories[server].Abandon();
    }

    protected override void AfterStep()
    {
        for (var i = 0; i < Directories.Count; i++)
        {
            if (!Dead.Contains(i))
            {
                Directories[i].WaitForChange(3);
            }
        }
    }

    /// <summary>Short expiry, so a dead process leaves within a fraction of a second.</summary>
    private static RedisRoomDirectory Join(RedisServer redis, string prefix, ListLogger? log) => RedisRoomDirectory.Connect(
        new RedisDirectoryOptions { Url = redis.Url, Prefix = prefix, HeartbeatMs = 100, ExpiryMs = 600, RefreshMs = 40, ConnectTimeoutMs = 2000 }, log);
}
