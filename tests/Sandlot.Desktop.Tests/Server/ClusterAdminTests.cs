/*
 * Checks what the operator's console reports for a cluster of two processes and for a server on
 * its own. The servers share an in-memory network, and in the cluster test a directory hub as
 * well, all driven from the test's thread. StepUntil polls the servers and services the clients
 * held in the lists, so a server must be added before a client connects to it. The console is
 * asked directly, without further steps, and answers from what its server knows at that moment.
 */
using Sandlot.Desktop.Server;
using Sandlot.Net.Client;
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Desktop.Tests.Server;

/// <summary>The operator's console of one process of a cluster: status and rooms cover every process.</summary>
public sealed class ClusterAdminTests
{
    private readonly InMemoryNetwork _network = new(3);
    private readonly InMemoryClusterHub _hub = new();
    private readonly List<RoomServer> _servers = [];
    /// <summary>
    /// Kept in the same order as the servers, so a test can cut one process off from the directory.
    /// </summary>
    private readonly List<InMemoryRoomDirectory> _directories = [];
    private readonly List<RoomClient> _clients = [];

    [Fact]
    public void Status_and_rooms_show_each_process_with_its_address_load_and_rooms_and_where_each_room_lives()
    {
        for (var i = 0; i < 2; i++)
        {
            var address = i == 0 ? "10.0.0.1" : "10.0.0.2";
            var server = new RoomServer(_network.CreateServer(address));
            var directory = _hub.Join();
            server.Directory = directory;
            server.Cluster = new ClusterOptions { PublicAddress = address, PublicPort = 7777 + i };
            server.Start();
            _servers.Add(server);
            _directories.Add(directory);
        }

        // The console belongs to the first server, which is why that one is marked "this".
        var admin = new ServerAdmin(call => call(_servers[0]), BanList.InMemory(), () => { });
        Enter("Alice", "10.0.0.1", "Near");
        Enter("Bob", "10.0.0.2", "Far");
        Enter("Carol", "10.0.0.2", "Far");
        var watcher = Connect("Watcher", "10.0.0.1");
        // The watcher sits in the first process's lobby, so its list shows when that process has
        // learned of "Far" and both its players. Asking sooner could give an incomplete count.
        StepUntil(() => watcher.RoomList.Count == 2 && watcher.RoomList.Any(r => r.Name == "Far" && r.PlayerCount == 2));

        var status = admin.Execute("status").Split('\n');
        Assert.Equal("cluster of 2 processes: 4 connections, 2 rooms; the directory answers", status[0]);
        // Alice and the watcher are on the first process, Bob and Carol on the second: load 2
        // each, 4 connections in all.
        Assert.Equal(["  this  10.0.0.1:7777 (id p1)  load 2  1 room", "        10.0.0.2:7778 (id p2)  load 2  1 room"], status[1..]);

        var rooms = admin.Execute("rooms").Split('\n');
        Assert.Equal("2 rooms in the cluster:", rooms[0]);
        Assert.StartsWith("  \"Near\"  1/8 players  open  master Alice", rooms[1], StringComparison.Ordinal);
        Assert.EndsWith("on this process", rooms[1], StringComparison.Ordinal);
        // A room on another process is listed with its version and address, where the local one
        // names its master.
        Assert.Equal("  \"Far\"  2/8 players  open  v1.0  on 10.0.0.2:7778 (id p2)", rooms[2]);

        // The directory away: the console says so rather than show stale figures as current.
        _directories[0].IsConnected = false;
        Assert.EndsWith("the directory does not answer (the other processes are as last read)", admin.Execute("status").Split('\n')[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Status_of_a_server_on_its_own_counts_its_players_and_rooms()
    {
        // Neither Directory nor Cluster is set, which makes this a server on its own.
        var server = new RoomServer(_network.CreateServer("solo"));
        server.Start();
        _servers.Add(server);
        var admin = new ServerAdmin(call => call(server), BanList.InMemory(), () => { });
        Enter("Alice", "solo", "Only");

        Assert.Equal("1 player, 1 room (a server on its own, no cluster)", admin.Execute("status"));
        Assert.Equal("1 room:", admin.Execute("rooms").Split('\n')[0]);
    }

    private RoomClient Connect(string nickname, string address)
    {
        var client = new RoomClient(_network.CreateClient());
        // Added before the wait, since StepUntil services the listed clients and the connection
        // would otherwise never complete.
        _clients.Add(client);
        client.Connect(address, 0, "1.0", nickname);
        StepUntil(() => client.State == ClientState.InLobby);
        return client;
    }

    private void Enter(string nickname, string address, string room)
    {
        var client = Connect(nickname, address);
        // Creates the room unless another client is already in one of that name; thus Bob makes
        // "Far" and Carol joins it.
        if (_clients.Exists(c => c != client && c.Room?.Name == room))
        {
            client.JoinRoom(room);
        }
        else
        {
            client.CreateRoom(room, new RoomOptions { MaxPlayers = 8 });
        }

        StepUntil(() => client.State == ClientState.InRoom);
    }

    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 300 && !condition(); i++)
        {
            _network.Advance(10);
            foreach (var server in _servers)
            {
                server.Poll(_network.NowMs);
            }

            foreach (var client in _clients)
            {
                client.Service();
            }
        }

        Assert.True(condition(), "not reached within 300 steps");
    }
}
