/*
 * Checks what clients see of rooms from the lobby and after joining: list entries, join failures,
 * actor numbers, the master role, properties and the handshake time limit. Each test builds its
 * own TestCluster, lets peers act through their clients, and then steps the cluster until the
 * effect has travelled through the server to the others. Assertions made before that stepping
 * would read old state. MapRoom supplies the room options where the listing or a room's limits
 * matter.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Server;

public sealed class LobbyTests
{
    /// <summary>
    /// Sets two properties but lists just "Map", so "GameMode" serves as the one that must not show
    /// up in the lobby.
    /// </summary>
    private static RoomOptions MapRoom(byte maxPlayers = 4, bool open = true, bool visible = true) => new()
    {
        MaxPlayers = maxPlayers,
        IsOpen = open,
        IsVisible = visible,
        Properties = new Dictionary<string, object?> { ["Map"] = "Desert", ["GameMode"] = 0 },
        LobbyKeys = ["Map"],
    };

    [Fact]
    public void Room_list_reaches_lobby_clients_of_the_same_game_version_with_only_listed_properties()
    {
        using var cluster = new TestCluster();
        var watcher = cluster.Connect("watcher");
        var otherVersion = cluster.Connect("old", gameVersion: "0.9");
        var host = cluster.Join("host", "desert", MapRoom());
        cluster.Join("guest", "desert");
        cluster.Join("hidden", "secret", MapRoom(visible: false));

        // The hidden room exists before this wait, so a count of 1 also shows that it isn't
        // listed. The count is tested first because indexing an empty list would throw.
        cluster.StepUntil(() => watcher.Client.RoomList.Count == 1 && watcher.Client.RoomList[0].PlayerCount == 2, "list shows the room with two players");
        var entry = watcher.Client.RoomList[0];
        Assert.Equal(("desert", 4, true), (entry.Name, entry.MaxPlayers, entry.IsOpen));
        Assert.Equal(["Map"], entry.ListedProperties.Keys);
        Assert.Equal("Desert", entry.ListedProperties["Map"]);
        // Checked after the watcher has its entry, so the empty list isn't just a matter of asking
        // too early.
        Assert.Empty(otherVersion.Client.RoomList);

        // The guest stays behind and keeps the room alive, so the entry must remain and its count
        // fall from 2 to 1.
        host.Client.LeaveRoom();
        cluster.StepUntil(() => watcher.Client.RoomList.Count == 1 && watcher.Client.RoomList[0].PlayerCount == 1, "list follows a leave");
    }

    [Theory]
    [InlineData("full", JoinFailureCode.RoomFull)]
    [InlineData("closed", JoinFailureCode.RoomClosed)]
    [InlineData("missing", JoinFailureCode.RoomNotFound)]
    [InlineData("taken", JoinFailureCode.NameTaken)]
    public void Join_failures_carry_a_code(string situation, JoinFailureCode expected)
    {
        using var cluster = new TestCluster();
        cluster.Join("a", "full", MapRoom(maxPlayers: 2));
        cluster.Join("b", "full");
        cluster.Join("c", "closed", MapRoom(open: false));
        cluster.Join("d", "taken", MapRoom());
        // The situation doubles as the room name. This snapshot is compared at the end to show
        // that a failed attempt leaves the room as it was; for "missing" no such room is ever
        // created.
        var before = cluster.DescribeServerRoom(situation);

        var late = cluster.Connect("late");
        // A taken name can only clash when creating, so this case calls CreateRoom while the
        // others join.
        if (situation == "taken")
        {
            late.Client.CreateRoom("taken", MapRoom());
        }
        else
        {
            late.Client.JoinRoom(situation);
        }

        cluster.StepUntil(() => late.LastJoinFailure is not null, "join fails");
        Assert.Equal(expected, late.LastJoinFailure);
        Assert.Equal(ClientState.InLobby, late.Client.State);
        Assert.Equal(before, cluster.DescribeServerRoom(situation));
    }

    [Fact]
    public void Actors_count_from_one_and_the_lowest_present_is_master()
    {
        using var cluster = new TestCluster();
        var first = cluster.Join("first");
        var second = cluster.Join("second");
        var third = cluster.Join("third");
        Assert.Equal([1, 2, 3], [first.Actor, second.Actor, third.Actor]);
        Assert.True(first.Client.IsMasterClient);

        first.Client.LeaveRoom();
        cluster.Settle();

        Assert.True(second.Client.IsMasterClient);
        Assert.Contains("master 2", third.Events);
        Assert.Equal(2, third.Client.Room!.MasterActor);
        Assert.Equal([2, 3], third.Client.Room.Players.Select(p => p.ActorNumber));
        // The order matters to game code: when the departure is reported, the new master is
        // already known.
        Assert.True(third.Events.IndexOf("master 2") < third.Events.IndexOf("player left 1"));

        // Number 1 is free again but isn't handed out: with 2 and 3 present, the next player gets
        // 4.
        var fourth = cluster.Join("fourth");
        Assert.Equal(4, fourth.Actor);
    }

    [Fact]
    public void Player_and_room_properties_reach_everyone_and_nickname_changes_show()
    {
        using var cluster = new TestCluster();
        var master = cluster.Join("master", options: MapRoom());
        var guest = cluster.Join("guest");

        guest.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = 3, ["curVehicleViewId"] = 0 });
        master.Client.SetRoomProperties(new Dictionary<string, object?> { ["GameMode"] = 2 });
        guest.Client.SetNickname("renamed");
        cluster.Settle();

        Assert.Equal(3, master.Client.Room!.GetPlayer(guest.Actor)!.Properties["Kills"]);
        Assert.Equal(3, guest.Client.LocalPlayer!.Properties["Kills"]);
        Assert.Equal(2, guest.Client.Room!.Properties["GameMode"]);
        Assert.Equal("renamed", master.Client.Room.GetPlayer(guest.Actor)!.Nickname);

        // A null value removes the key instead of storing null, hence the ContainsKey check below.
        guest.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = null });
        cluster.Settle();
        Assert.False(master.Client.Room.GetPlayer(guest.Actor)!.Properties.ContainsKey("Kills"));
    }

    [Fact]
    public void A_handshake_that_does_not_finish_in_time_frees_its_slot()
    {
        // With a single slot, the player at the end can get in only if the silent connection has
        // really given its place back.
        using var cluster = new TestCluster(new RoomServerOptions { HandshakeTimeoutMs = 1000, MaxConnections = 1 });
        var silent = cluster.Network.CreateClient();
        silent.Connect("server", 0);
        cluster.Settle();
        Assert.Equal(1, cluster.Server.ConnectionCount);

        // At 10 ms a step, 110 steps make 1,100 ms, just past the 1,000 ms limit.
        for (var i = 0; i < 110; i++)
        {
            cluster.Step();
        }

        Assert.Equal(0, cluster.Server.ConnectionCount);
        Assert.True(cluster.ServerLog.Contains("HandshakeTimeout"));
        var player = cluster.Connect("player");
        Assert.Equal(ClientState.InLobby, player.Client.State);
    }
}
