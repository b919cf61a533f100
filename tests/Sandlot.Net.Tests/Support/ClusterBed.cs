using Sandlot.Net.Client;
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Support;

/// <summary>Several room servers on one simulated network, sharing one in-memory cluster directory, stepped together.</summary>
internal sealed class ClusterBed : IDisposable
{
    public const string GameVersion = "1.0";

    public ClusterBed(int servers, ClusterOptions? cluster = null)
    {
        for (var i = 0; i < servers; i++)
        {
            var address = ((char)('a' + i)).ToString();
            var server = new RoomServer(Network.CreateServer(address), null, Logs.Count < servers ? NewLog() : null);
            var directory = Hub.Join();
            server.Directory = directory;
            server.Cluster = (cluster ?? new ClusterOptions()) with { PublicAddress = address, PublicPort = 1 };
            server.Start();
            Servers.Add(server);
            Directories.Add(directory);
        }
    }

    public InMemoryNetwork Network { get; } = new();

    public InMemoryClusterHub Hub { get; } = new();

    public List<RoomServer> Servers { get; } = [];

    public List<InMemoryRoomDirectory> Directories { get; } = [];

    public List<ListLogger> Logs { get; } = [];

    public List<TestPeer> Peers { get; } = [];

    /// <summary>Servers that still poll; a killed one stops, as a dead process does.</summary>
    public HashSet<int> Dead { get; } = [];

    public TestPeer Connect(string nickname, int server)
    {
        var transport = Network.CreateClient();
        var peer = new TestPeer(nickname, new RoomClient(transport), transport);
        Peers.Add(peer);
        peer.Client.Connect(((char)('a' + server)).ToString(), 1, GameVersion, nickname);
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

    public void StepUntil(Func<bool> condition, string what, int maxSteps = 300)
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

    public static RoomOptions Listed(string map) => new()
    {
        Properties = new Dictionary<string, object?> { ["map"] = map },
        LobbyKeys = ["map"],
    };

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

    private ListLogger NewLog()
    {
        var log = new ListLogger();
        Logs.Add(log);
        return log;
    }
}
