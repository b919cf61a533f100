using Sandlot.Net.Client;
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Support;

/// <summary>
/// Room servers of one cluster on one simulated network, server i at address "a", "b", ..., stepped together with
/// their clients by the simulated clock. What the directories are (in memory, or in a real Redis) is the caller's.
/// </summary>
internal abstract class ServerBed<TDirectory> : IDisposable
    where TDirectory : class, IRoomDirectory
{
    public const string GameVersion = "1.0";

    private readonly int _stepMs;

    protected ServerBed(int servers, ClusterOptions? cluster, int stepMs, Func<ListLogger, TDirectory> join)
    {
        _stepMs = stepMs;
        for (var i = 0; i < servers; i++)
        {
            var address = Address(i);
            var log = new ListLogger();
            var server = new RoomServer(Network.CreateServer(address), null, log);
            var directory = join(log);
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

    public List<TDirectory> Directories { get; } = [];

    public List<ListLogger> Logs { get; } = [];

    public List<TestPeer> Peers { get; } = [];

    /// <summary>Servers that no longer poll, as a dead process.</summary>
    public HashSet<int> Dead { get; } = [];

    public static string Address(int server) => ((char)('a' + server)).ToString();

    public static RoomOptions Listed(string map) => new()
    {
        Properties = new Dictionary<string, object?> { ["map"] = map },
        LobbyKeys = ["map"],
    };

    public TestPeer Connect(string nickname, int server, InMemoryLinkOptions? link = null)
    {
        var transport = Network.CreateClient(link);
        var peer = new TestPeer(nickname, new RoomClient(transport), transport);
        Peers.Add(peer);
        peer.Client.Connect(Address(server), 1, GameVersion, nickname);
        StepUntil(() => peer.Client.State == ClientState.InLobby, $"{nickname} reaches the lobby", 4000 / _stepMs);
        return peer;
    }

    public void Step()
    {
        Network.Advance(_stepMs);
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

        AfterStep();
    }

    /// <summary>Steps until the simulated clock has moved on by at least this much.</summary>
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

    /// <summary>The server a room lives on, or -1.</summary>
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

    public void Dispose()
    {
        foreach (var peer in Peers)
        {
            peer.Client.Dispose();
        }

        foreach (var server in Servers)
        {
            server.Dispose();
        }

        foreach (var directory in Directories)
        {
            directory.Dispose();
        }
    }

    /// <summary>Runs after every step: a directory with a thread of its own gets the chance to bring news.</summary>
    protected virtual void AfterStep()
    {
    }
}
