namespace Sandlot.Net.Cluster.Redis;

/// <summary>Where the cluster's Redis is and how the directory keeps its records there.</summary>
public sealed record RedisDirectoryOptions
{
    /// <summary><c>redis://HOST:PORT</c> (or <c>HOST:PORT</c>); the port defaults to 6379.</summary>
    public required string Url { get; init; }

    /// <summary>Start of every key and channel, so several clusters can share one Redis.</summary>
    public string Prefix { get; init; } = "sandlot";

    /// <summary>How often this process rewrites its record, changed or not.</summary>
    public int HeartbeatMs { get; init; } = 500;

    /// <summary>A record not rewritten for this long expires, and with it the process's rooms leave every lobby.</summary>
    public int ExpiryMs { get; init; } = 2500;

    /// <summary>How often the other processes' records are read back.</summary>
    public int RefreshMs { get; init; } = 200;

    /// <summary>How long the first connection may take before the start is refused.</summary>
    public int ConnectTimeoutMs { get; init; } = 3000;
}
