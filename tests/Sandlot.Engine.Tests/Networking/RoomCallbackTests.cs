/*
 * Checks what a client is told about its room: the order of callbacks, property updates, refused
 * joins and a server that stops. Each world's Lobby scene holds a CallbackProbe, and the tests
 * compare its records after stepping the service. Clients join in index order, so index 0 is actor
 * 1 and the first master, and later indexes hear of fewer players entering.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Tests.Networking;

public sealed class RoomCallbackTests
{
    [Fact]
    public void Callbacks_reach_scene_components_in_the_order_the_room_changes()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();

        // A client hears of players who enter after it, not of itself or of those already present:
        // actor 1 hears of 2 and 3, actor 3 of nobody.
        Assert.Equal(["lobby", "joined", "entered:2", "entered:3"], CallbackProbe.Of(service[0]).Events);
        Assert.Equal(["lobby", "joined", "entered:3"], CallbackProbe.Of(service[1]).Events);
        Assert.Equal(["lobby", "joined"], CallbackProbe.Of(service[2]).Events);

        service[0].Network.LeaveRoom();
        service.StepUntilOrFail(() => service[1].Network.IsMasterClient, "actor 2 becomes master");
        // The wait ends as soon as client 1 sees the change; two more frames let client 2 catch up
        // before both are compared.
        service.Step(2);

        // The last two events are compared, so the switch of master must come before the news that
        // the old one left.
        Assert.Equal(["master:2", "left:1"], CallbackProbe.Of(service[1]).Events[^2..]);
        Assert.Equal(["master:2", "left:1"], CallbackProbe.Of(service[2]).Events[^2..]);
        Assert.Equal(2, service[2].Network.MasterClient!.ActorNumber);
        service.AssertNoErrors();
    }

    [Fact]
    public void Property_writes_reach_everyone_and_a_late_joiner_sees_them_exactly()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        // Room properties are written by the master, while a player writes its own.
        service[0].Network.SetRoomProperty("Map", "Harbour");
        service[1].Network.SetLocalPlayerProperty("Kills", 3);
        service.Step(3);

        // The writer gets the callback for its own write as well, so both probes are checked for
        // both properties.
        Assert.Contains("room:Map=Harbour", CallbackProbe.Of(service[0]).Events);
        Assert.Contains("room:Map=Harbour", CallbackProbe.Of(service[1]).Events);
        Assert.Contains("player:2:Kills=3", CallbackProbe.Of(service[0]).Events);
        Assert.Contains("player:2:Kills=3", CallbackProbe.Of(service[1]).Events);

        var late = service.AddClient();
        service.Join(late);

        Assert.Equal("Harbour", late.Network.Room!.Properties["Map"]);
        // Client 0's view of the players serves as the reference, so names and properties set
        // before the join must match it in the late world.
        foreach (var player in service[0].Network.Players)
        {
            var seen = late.Network.GetPlayer(player.ActorNumber)!;
            Assert.Equal(player.Nickname, seen.Nickname);
            Assert.Equal(player.Properties, seen.Properties);
        }

        service.AssertNoErrors();
    }

    [Fact]
    public void Room_properties_from_a_non_master_are_not_sent()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        service[1].Network.SetRoomProperty("Map", "Desert");
        service.Step(3);

        Assert.False(service[0].Network.Room!.Properties.ContainsKey("Map"));
        // The attempt is logged in the world that made it, and the master's room never gets the
        // key.
        Assert.True(service.LogOf(service[1]).Contains("master client only"));
    }

    /// <summary>
    /// Both cases join the same name. With the room created for one player, its creator fills it
    /// and the join fails as full; without it, the name is not found.
    /// </summary>
    [Theory]
    [InlineData(true, JoinFailureCode.RoomFull)]
    [InlineData(false, JoinFailureCode.RoomNotFound)]
    public void A_refused_join_gives_the_code(bool roomExists, JoinFailureCode expected)
    {
        using var service = NetContent.Service(2);
        // Waits for the lobby instead of calling JoinAll, as this test needs clients that are not
        // in a room yet.
        service.WaitForLobby();
        if (roomExists)
        {
            service[0].Network.CreateRoom("small", new RoomOptions { MaxPlayers = 1 });
            service.StepUntilOrFail(() => service[0].Network.InRoom, "room created");
        }

        service[1].Network.JoinRoom("small");
        service.StepUntilOrFail(() => CallbackProbe.Of(service[1]).LastJoinFailure is not null, "join failure");

        Assert.Equal(expected, CallbackProbe.Of(service[1]).LastJoinFailure);
        // A refused join leaves the client in the lobby.
        Assert.True(service[1].Network.InLobby);
    }

    [Fact]
    public void Every_client_is_told_at_once_when_the_server_stops()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        service.StopServer();
        service.Step(2);

        foreach (var client in service.Clients)
        {
            // LastDisconnect stays null until the callback comes, so this shows both that each
            // client was told and that the cause was right.
            Assert.Equal(DisconnectCause.ServerStopping, CallbackProbe.Of(client).LastDisconnect);
            Assert.False(client.Network.IsConnected);
        }
    }
}
