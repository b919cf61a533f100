/*
 * Runs two room servers on one in-memory cluster hub and walks a host and a guest through the
 * menu, so that a room on the second server is found and entered by way of the first. The host
 * connects straight to the second server and creates the room there. The guest connects to the
 * first server, whose list must show that room, and pressing the entry must carry the guest over
 * to the second. The second server gets its directory and cluster options before it starts.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;
using Sandlot.Net.Cluster;
using Sandlot.Net.Server;

namespace Sandlot.Game.Tests.Lobby;

/// <summary>Two room servers of one cluster: a player picks a room another server holds from the list and plays in it, as with any room.</summary>
public sealed class ClusterJoinTests
{
    [Fact]
    public void A_room_held_by_another_server_is_listed_and_joined_from_the_menu_as_any_room()
    {
        using var harness = new LobbyHarness();
        var hub = new InMemoryClusterHub();
        var service = harness.Service;
        using var here = hub.Join();
        using var there = hub.Join();
        service.Server.Directory = here;
        service.Server.Cluster = new ClusterOptions { PublicAddress = LocalRoomService.ServerAddress, PublicPort = 1 };
        using var other = new RoomServer(service.Network.CreateServer("other"));
        other.Directory = there;
        other.Cluster = new ClusterOptions { PublicAddress = "other", PublicPort = 1 };
        other.Start();
        service.OtherServers.Add(other);

        var host = harness.AddPlayer("host");
        // Replaces the connector that AddPlayer installed, which would lead to the first server.
        // It has to happen before OpenMultiplayer, because pressing the button is what connects.
        LobbyConnection.Of(host).Connector = (w, _) => service.Connect(w, address: "other");
        harness.OpenMultiplayer(host);
        Assert.True(host.Ui.Pick("MapDropdown", "Snow"));
        Assert.True(host.Ui.Type("RoomNameInput", "Far away"));
        Assert.True(host.Ui.Click("CreateButton"));
        service.StepUntilOrFail(() => host.ActiveSceneName == SceneNames.Snow, "host on Snow", maxFrames: 600);
        Assert.Single(other.ListRooms());

        var guest = harness.AddPlayer("guest");
        harness.OpenMultiplayer(guest);
        Assert.True(guest.Ui.Click("RefreshButton"));
        service.Step(2);
        var entry = Assert.Single(LobbyHarness.Entries(guest));
        Assert.Equal(("Far away", "Snow", "1/10"), (entry.room_name_text!.Value, entry.map_name_text!.Value, entry.players_text!.Value));

        entry.JoinRoom();
        // The same map alone would not prove a shared room, so the wait also needs the host to see
        // two players.
        service.StepUntilOrFail(() => guest.ActiveSceneName == SceneNames.Snow && host.Network.Players.Count == 2, "guest on Snow in the host's room", maxFrames: 600);
        Assert.Equal(2, other.ListRooms().Single().Players);
        // The host was never connected to the first server and the guest has moved away from it,
        // so nobody remains there.
        Assert.Empty(service.Server.ListPlayers());
        Assert.Equal(0, service.LogOf(guest).Count(Engine.Diagnostics.LogLevel.Error));
    }
}
