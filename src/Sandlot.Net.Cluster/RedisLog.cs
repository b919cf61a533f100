/*
 * Holds the cluster directory's log lines as partial methods whose bodies the logging source
 * generator writes, matching each placeholder to a parameter by name.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Cluster.Redis;

internal static partial class RedisLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Joined the cluster at {Url} as process {Process}")]
    public static partial void Joined(ILogger logger, string url, string process);

    /// <summary>
    /// Called as _down turns true, so later failed retries in the same outage add no line.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "The cluster's Redis at {Url} is unreachable ({Reason}); this process keeps its own rooms going and retries")]
    public static partial void Lost(ILogger logger, string url, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "The cluster's Redis at {Url} is back; this process is listed again")]
    public static partial void Back(ILogger logger, string url);

    /// <summary>
    /// The key is a record's key or an inbox channel; a bad record is logged again at each read.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Ignored a record or message in Redis that does not read: {Key}")]
    public static partial void Unreadable(ILogger logger, string key);
}
