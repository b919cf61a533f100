using Sandlot.Net.Client;
using Sandlot.Net.Cluster.Redis;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Cluster.Tests.Support;

/// <summary>
/// Room servers on one simulated network, each with its own directory in one real Redis, as separate processes
/// would be. The servers and clients step on the simulated clock; between steps the bed waits (briefly, bounded)
/// for the directories' own threads to bring news from Redis.
/// </summary>
internal sealed class RedisBed : IDisposable
{
    public const string GameVersion = "1.0";

    private readonly RedisServer _redis;
    private readonly string _prefix = "t" + Guid.NewGuid().ToString("N")[..8];

    public RedisBed(RedisServer redis, int servers, ClusterOptions? cluster = null)
    {
        _redis = redis;
        for (var i = 0; i < servers; i++)
        {
            var address = Address(i);
            var log = new ListLogger();
            var server = new RoomServer(Network.CreateServer(address), null, log);
            var directory = Directory(log);
            server.Directory = directory;
            server.Cluster = (cluster ?? new ClusterOptions()) with { PublicAddress = address, PublicPort = 1 };
            server.Start();
            Servers.Add(server);
            Directories.Add(directory);
            Logs.Add(log);
        }
    }

    public InMemoryNetwork Network { get; } = new();

    public List<RoomServer> Servers { get; } = [];

    public List<RedisRoomDirectory> Directories { get; } = [];

    public List<ListLogger> Logs { get; } = [];

    public List<Peer> Peers { get; } = [];

    /// <summary>Servers that no longer poll, as a killed process.</summary>
    public HashSet<int> Dead { get; } = [];

    public static string Address(int server) => ((char)('a' + server)).ToString();

    /// <summary>A directory of this bed's cluster, short expiry so a dead process leaves within a fraction of a second.</summary>
    public RedisRoomDirectory Directory(ListLogger? log = null) => RedisRoomDirectory.Connect(
        new RedisDirectoryOptions { Url = _redis.Url, Prefix = _prefix, HeartbeatMs = 100, ExpiryMs = 600, RefreshMs = 40, ConnectTimeoutMs = 2000 }, log);

    public Peer Connect(string nickname, int server)
    {
        var peer = new Peer(nickname, new RoomClient(Network.CreateClient()));
        Peers.Add(peer);
        peer.Client.Connect(Address(server), 1, GameVersion, nickname);
        StepUntil(() => peer.Client.State == ClientState.InLobby, $"{nickname} reaches the lobby");
        return peer;
    }

    public void Step()
    {
        Network.Advance(10);
        for (var i = 0; i < Servers.Count; i++)
        {
            if (!Dead.Contains(i))
            {
                Servers[i].Poll(Network.NowMs);
            }
        }

        foreach (var peer in Peers)
        {
            peer.Client.Service();
        }

        for (var i = 0; i < Directories.Count; i++)
        {
            if (!Dead.Contains(i))
            {
                Directories[i].WaitForChange(3);
            }
        }
    }

    public void StepFor(int milliseconds)
    {
        var until = Network.NowMs + milliseconds;
        while (Network.NowMs < until)
        {
            Step();
        }
    }

    public void StepUntil(Func<bool> condition, string what, int maxSteps = 400)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"Not reached within {maxSteps} steps: {what}");
    }

    public int OwnerOf(string room)
    {
        for (var i = 0; i < Servers.Count; i++)
        {
            if (!Dead.Contains(i) && Servers[i].ListRooms().Any(r => r.Name == room))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Kills a server as SIGKILL would: no goodbye to Redis, the record only expires.</summary>
    public void Kill(int server)
    {
        Dead.Add(server);
        Directories[server].Abandon();
    }

    public void Dispose()
    {
        foreach (var peer in Peers)
        {
            peer.Client.Dispose();
        }

        for (var i = 0; i < Servers.Count; i++)
        {
            Servers[i].Dispose();
            if (!Dead.Contains(i))
            {
                Directories[i].Dispose();
            }
        }
    }

    internal sealed class Peer
    {
        public Peer(string nickname, RoomClient client)
        {
            Nickname = nickname;
            Client = client;
            client.ConnectedToLobby += () => Events.Add("lobby");
            client.RoomJoined += r => Events.Add($"joined {r.Name} as {client.LocalActor}");
            client.JoinFailed += (code, _) => { Events.Add($"join failed {code}"); LastJoinFailure = code; };
            client.Disconnected += (cause, _) => Events.Add($"disconnected {cause}");
            client.PlayerPropertiesChanged += (player, changes) => Events.Add($"props {player.ActorNumber}");
        }

        public string Nickname { get; }

        public RoomClient Client { get; }

        public List<string> Events { get; } = [];

        public JoinFailureCode? LastJoinFailure { get; private set; }
    }
}
