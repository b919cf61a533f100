using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Sandlot.Net.Cluster.Redis;

/// <summary>
/// The cluster directory in Redis. Each process keeps one record, <c>PREFIX:proc:ID</c> (its address, load and
/// rooms), rewritten every heartbeat with an expiry, and its id in the set <c>PREFIX:procs</c>; a process that
/// dies stops rewriting and its record expires. Messages go over pub/sub, to the channel <c>PREFIX:inbox:ID</c>.
/// All Redis work runs on a thread of its own, so the room server's thread never waits for the network; when
/// Redis is away that thread logs once, keeps the last state and retries, and the server keeps its rooms going.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    private readonly RedisDirectoryOptions _options;
    private readonly ILogger _log;
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly RedisKey _setKey;
    private readonly RedisKey _selfKey;
    private readonly ConcurrentQueue<ClusterMessage> _inbox = new();
    private readonly Dictionary<string, (byte[] Bytes, ClusterProcess Process)> _known = new(StringComparer.Ordinal);
    private readonly AutoResetEvent _wake = new(false);
    private readonly AutoResetEvent _changed = new(false);
    private readonly Thread _thread;
    private volatile ClusterProcess? _latest;
    private volatile List<ClusterProcess> _others = [];
    private volatile bool _stopping;
    private ClusterProcess? _written;
    private long _nextHeartbeat;
    private long _lastSuccess = Stopwatch.GetTimestamp();
    private volatile bool _down;

    private RedisRoomDirectory(RedisDirectoryOptions options, ILogger log, ConnectionMultiplexer redis)
    {
        _options = options;
        _log = log;
        _redis = redis;
        _db = redis.GetDatabase();
        ProcessId = Guid.NewGuid().ToString("N");
        _setKey = options.Prefix + ":procs";
        _selfKey = ProcessKey(ProcessId);
        redis.GetSubscriber().Subscribe(InboxOf(ProcessId), OnMessage);
        _thread = new Thread(Run) { IsBackground = true, Name = "Sandlot cluster directory" };
    }

    public string ProcessId { get; }

    public IReadOnlyList<ClusterProcess> Others => _others;

    /// <summary>Redis answers at the moment (as far as the last round trip knows).</summary>
    public bool IsConnected => !_down && _redis.IsConnected;

    /// <summary>
    /// Connects and starts keeping the directory. Throws <see cref="ClusterUnavailableException"/> with a line an
    /// operator can act on when the address does not parse or Redis does not answer in time.
    /// </summary>
    public static RedisRoomDirectory Connect(RedisDirectoryOptions options, ILogger? logger = null)
    {
        var log = logger ?? NullLogger.Instance;
        var endpoint = ParseUrl(options.Url);
        var config = new ConfigurationOptions
        {
            EndPoints = { endpoint },
            AbortOnConnectFail = true,
            ConnectTimeout = options.ConnectTimeoutMs,
            SyncTimeout = Math.Max(1000, options.ExpiryMs),
            ConnectRetry = 1,
            ClientName = "sandlot-room-server",
        };
        ConnectionMultiplexer redis;
        try
        {
            redis = ConnectionMultiplexer.Connect(config);
            redis.GetDatabase().Ping();
        }
        catch (Exception e) when (e is RedisException or RedisConnectionException or RedisTimeoutException or TimeoutException)
        {
            // The client library's first sentence says what failed; the rest is advice for its own settings.
            var reason = e.Message.Split('\n')[0];
            var end = reason.IndexOf(". ", StringComparison.Ordinal);
            throw new ClusterUnavailableException($"the cluster's Redis at {options.Url} does not answer within {options.ConnectTimeoutMs} ms: {(end > 0 ? reason[..(end + 1)] : reason)}", e);
        }

        var directory = new RedisRoomDirectory(options, log, redis);
        RedisLog.Joined(log, options.Url, directory.ProcessId);
        directory._thread.Start();
        return directory;
    }

    /// <summary>Reads <c>redis://HOST:PORT</c> or <c>HOST:PORT</c>; throws <see cref="ClusterUnavailableException"/> otherwise.</summary>
    public static string ParseUrl(string url)
    {
        var text = url.Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "redis://" + text;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != "redis" || uri.Host.Length == 0
            || (uri.AbsolutePath.Length > 1) || uri.Query.Length > 0)
        {
            throw new ClusterUnavailableException($"\"{url}\" is not a Redis address; give redis://HOST:PORT");
        }

        var port = uri.IsDefaultPort || uri.Port < 0 ? 6379 : uri.Port;
        return uri.HostNameType == UriHostNameType.IPv6 ? $"[{uri.DnsSafeHost}]:{port}" : $"{uri.Host}:{port}";
    }

    public void Publish(ClusterProcess self)
    {
        _latest = self;
        _wake.Set();
    }

    public void Send(string processId, ClusterMessage message)
    {
        try
        {
            _redis.GetSubscriber().Publish(InboxOf(processId), ClusterCodec.Encode(message), CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or RedisConnectionException or RedisTimeoutException)
        {
            // Lost like any message to a process that is gone: the asking process times the request out.
            NoteFailure(e);
        }
    }

    public bool TryReceive([NotNullWhen(true)] out ClusterMessage? message) => _inbox.TryDequeue(out message);

    /// <summary>Waits until the directory's view changes or a message arrives, at most this long; true when it did.</summary>
    public bool WaitForChange(int milliseconds)
    {
        try
        {
            return _changed.WaitOne(milliseconds);
        }
        catch (ObjectDisposedException)
        {
            // Closed while the server still winds down.
            return false;
        }
    }

    /// <summary>Leaves the cluster: the record goes at once, so this process's rooms leave every lobby now.</summary>
    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }

        StopThread();
        try
        {
            _db.KeyDelete(_selfKey);
            _db.SetRemove(_setKey, ProcessId);
        }
        catch (Exception e) when (e is RedisException or RedisConnectionException or RedisTimeoutException)
        {
            // Redis is away: the record expires by itself.
        }

        Close();
    }

    /// <summary>Stops without a word to Redis, as a process killed outright does: the record stays until it expires.</summary>
    public void Abandon()
    {
        if (_stopping)
        {
            return;
        }

        StopThread();
        Close();
    }

    private void Close()
    {
        _redis.Dispose();
        _wake.Dispose();
        _changed.Dispose();
    }

    private void StopThread()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
    }

    private RedisKey ProcessKey(string id) => _options.Prefix + ":proc:" + id;

    private RedisChannel InboxOf(string id) => RedisChannel.Literal(_options.Prefix + ":inbox:" + id);

    private void OnMessage(RedisChannel channel, RedisValue value)
    {
        if (ClusterCodec.DecodeMessage((byte[])value!) is { } message)
        {
            _inbox.Enqueue(message);
            SignalChange();
        }
        else
        {
            RedisLog.Unreadable(_log, channel.ToString());
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                WriteSelf();
                ReadOthers();
                if (_down)
                {
                    _down = false;
                    RedisLog.Back(_log, _options.Url);
                }

                _lastSuccess = Stopwatch.GetTimestamp();
            }
            catch (Exception e) when (e is RedisException or RedisConnectionException or RedisTimeoutException or TimeoutException)
            {
                NoteFailure(e);
            }

            _wake.WaitOne(_options.RefreshMs);
        }
    }

    private void NoteFailure(Exception e)
    {
        if (!_down)
        {
            _down = true;
            RedisLog.Lost(_log, _options.Url, e.Message.Split('\n')[0]);
        }

        // What others published can no longer be checked; once it would have expired, nobody is listed.
        if (Stopwatch.GetElapsedTime(_lastSuccess).TotalMilliseconds > _options.ExpiryMs && _others.Count > 0)
        {
            _others = [];
            SignalChange();
        }
    }

    private void WriteSelf()
    {
        var latest = _latest;
        var now = Stopwatch.GetTimestamp();
        if (latest is null || (ReferenceEquals(latest, _written) && now < _nextHeartbeat))
        {
            return;
        }

        _db.StringSet(_selfKey, ClusterCodec.Encode(latest), TimeSpan.FromMilliseconds(_options.ExpiryMs));
        _db.SetAdd(_setKey, ProcessId);
        _written = latest;
        _nextHeartbeat = now + (_options.HeartbeatMs * Stopwatch.Frequency / 1000);
    }

    private void ReadOthers()
    {
        var members = _db.SetMembers(_setKey);
        var ids = new List<string>(members.Length);
        foreach (var member in members)
        {
            var id = member.ToString();
            if (id != ProcessId)
            {
                ids.Add(id);
            }
        }

        ids.Sort(StringComparer.Ordinal);
        var keys = new RedisKey[ids.Count];
        for (var i = 0; i < ids.Count; i++)
        {
            keys[i] = ProcessKey(ids[i]);
        }

        var values = keys.Length == 0 ? [] : _db.StringGet(keys);
        var others = new List<ClusterProcess>(ids.Count);
        var changed = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Count; i++)
        {
            if (values[i].IsNull)
            {
                // Expired: a process that stopped rewriting its record. Its id leaves the set too.
                _db.SetRemove(_setKey, ids[i], CommandFlags.FireAndForget);
                continue;
            }

            var bytes = (byte[])values[i]!;
            seen.Add(ids[i]);
            if (_known.TryGetValue(ids[i], out var known) && known.Bytes.AsSpan().SequenceEqual(bytes))
            {
                others.Add(known.Process);
                continue;
            }

            if (ClusterCodec.DecodeProcess(bytes) is { } process && process.Id == ids[i])
            {
                _known[ids[i]] = (bytes, process);
                others.Add(process);
                changed = true;
            }
            else
            {
                RedisLog.Unreadable(_log, keys[i].ToString());
            }
        }

        foreach (var id in _known.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            _known.Remove(id);
            changed = true;
        }

        if (changed || others.Count != _others.Count)
        {
            _others = others;
            SignalChange();
        }
    }

    private void SignalChange()
    {
        try
        {
            _changed.Set();
        }
        catch (ObjectDisposedException)
        {
            // A late message after the directory was closed.
        }
    }
}
