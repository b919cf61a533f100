/*
 * Puts a real room server, ban list and operator console together with clients in one thread.
 * Nothing moves by itself: Step advances the network's clock, polls the server and then services
 * the clients. Connect and Join step until the client reaches the wanted state, while Run executes
 * a command and steps a fixed number of times so its effects can be checked.
 */
using Sandlot.Desktop.Server;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Desktop.Tests.Server;

/// <summary>A room server on the in-memory network with the operator's commands over it, stepped by a manual clock.</summary>
internal sealed class AdminCluster
{
    private readonly InMemoryNetwork _network = new(7);

    public AdminCluster(BanList? bans = null)
    {
        Bans = bans ?? BanList.InMemory();
        Server = new RoomServer(_network.CreateServer());
        // Set before the server starts, so the first connection is already checked against the
        // list.
        Server.IsBanned = Bans.Contains;
        Server.Start();
        // The test's thread is the server's thread: it polls the server itself, so calls run at once.
        Admin = new ServerAdmin(call => call(Server), Bans, () => StopRequests++);
    }

    public RoomServer Server { get; }

    public BanList Bans { get; }

    public ServerAdmin Admin { get; }

    public int StopRequests { get; private set; }

    public List<Player> Players { get; } = [];

    public sealed class Player(string nickname, RoomClient client)
    {
        public string Nickname { get; } = nickname;

        public RoomClient Client { get; } = client;

        public List<string> Notices { get; } = [];

        /// <summary>
        /// Null until the client is disconnected. Connect also watches it, so a refused player ends
        /// the wait early.
        /// </summary>
        public (DisconnectCause Cause, string Reason)? Goodbye { get; set; }
    }

    public Player Connect(string nickname, bool expectLobby = true)
    {
#pragma warning disable CA2000 // The cluster keeps its players for the rest of the test.
        var player = new Player(nickname, new RoomClient(_network.CreateClient()));
#pragma warning restore CA2000
        // Both handlers are attached before connecting, so an early notice or refusal is recorded.
        player.Client.ServerNoticeReceived += player.Notices.Add;
        player.Client.Disconnected += (cause, reason) => player.Goodbye = (cause, reason);
        // Step services the players in this list, so the new one must be in it before the wait
        // below.
        Players.Add(player);
        player.Client.Connect("server", 0, "1.0", nickname);
        StepUntil(() => player.Client.State == ClientState.InLobby || player.Goodbye != null);
        if (expectLobby)
        {
            Assert.Equal(ClientState.InLobby, player.Client.State);
        }

        return player;
    }

    public Player Join(string nickname, string room)
    {
        var player = Connect(nickname);
        // The first player to name a room creates it and later ones join it, so the order of Join
        // calls decides who is its master.
        if (Players.Exists(p => p != player && p.Client.Room?.Name == room))
        {
            player.Client.JoinRoom(room);
        }
        else
        {
            player.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 8 });
        }

        StepUntil(() => player.Client.State == ClientState.InRoom);
        return player;
    }

    /// <summary>Runs an operator's command and lets what it sent arrive.</summary>
    public string Run(string command)
    {
        var answer = Admin.Execute(command);
        for (var i = 0; i < 5; i++)
        {
            Step();
        }

        return answer;
    }

    public void Step()
    {
        _network.Advance(10);
        Server.Poll(_network.NowMs);
        foreach (var player in Players)
        {
            player.Client.Service();
        }
    }

    public void StepUntil(Func<bool> condition, int maxSteps = 300)
    {
        for (var i = 0; i < maxSteps && !condition(); i++)
        {
            Step();
        }

        // Tested once more after the loop, so a condition met on the last step still counts.
        Assert.True(condition(), $"not reached within {maxSteps} steps");
    }
}
