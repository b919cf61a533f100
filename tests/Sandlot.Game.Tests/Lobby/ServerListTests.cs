/*
 * Tests the room browser at two levels. The index tests call the setters on a bare ServerList,
 * without a world, and read its fields. The others run whole clients through a harness, creating
 * rooms through the form, the component or the network, then check what another player's list
 * shows and what pressing an entry does. Names and maps chosen by other players count as plain
 * text, and a room that cannot be joined must leave the client connected.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;

namespace Sandlot.Game.Tests.Lobby;

public sealed class ServerListTests
{
    /// <summary>
    /// The plain search can miss a browser whose panel is hidden, so the slower walk through the
    /// inactive objects is the fallback.
    /// </summary>
    private static ServerList Browser(World world) => world.FindComponent<ServerList>() ?? FindInactive(world);

    private static ServerList FindInactive(World world)
    {
        foreach (var root in world.Roots)
        {
            var found = root.GetComponentInChildren<ServerList>(includeInactive: true);
            if (found != null)
            {
                return found;
            }
        }

        // Throws with a clear message, so that a missing browser does not surface later as a null
        // reference.
        throw new InvalidOperationException("no room browser");
    }

    /// <summary>
    /// Indexes 0 to 5 are valid. The test first sets map 1, which is Field, so 6 and -1 must leave
    /// Field in place, while 5 reaches the last map, Snow.
    /// </summary>
    [Theory]
    [InlineData(0, "Desert")]
    [InlineData(5, "Snow")]
    [InlineData(6, "Field")]
    [InlineData(-1, "Field")]
    public void SetMap_by_index_keeps_the_previous_map_outside_the_six(int index, string expected)
    {
        var browser = new ServerList();
        browser.SetMap(1);
        browser.SetMap(index);
        Assert.Equal(expected, browser.map);
    }

    /// <summary>
    /// Index 0 gives 2 players and index 3 gives 12. Both -1 and 4 fall outside the four choices
    /// and leave the 10 that a new browser starts with.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 2)]
    [InlineData(3, 12)]
    [InlineData(4, 10)]
    public void SetMaxPlayers_maps_the_four_choices_and_ignores_the_rest(int index, int expected)
    {
        var browser = new ServerList();
        browser.SetMaxPlayers(index);
        Assert.Equal(expected, browser.max_players);
    }

    [Fact]
    public void An_untouched_form_creates_a_room_named_Room_and_a_number_with_limit_10_on_Desert()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.OpenMultiplayer(world);

        Assert.True(world.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => world.Network.InRoom, "in the room");

        var room = world.Network.Room!;
        // The number runs from 1 to 9999 without a leading zero: "Room 7" matches, "Room 0" and
        // "Room 07" do not.
        Assert.Matches("^Room ([1-9][0-9]{0,3})$", room.Name);
        Assert.Equal(10, room.MaxPlayers);
        Assert.Equal("Desert", room.Properties[PropiertiesKeys.MapKey]);
        // Mode 0 is what the form sends when nobody touches the mode choice.
        Assert.Equal(0, room.Properties[PropiertiesKeys.GameMode]);
    }

    [Fact]
    public void A_room_name_too_long_for_the_service_is_refused_with_a_message_and_the_client_stays_connected()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.OpenMultiplayer(world);

        Assert.True(world.Ui.Type("RoomNameInput", new string('é', 40)));
        Assert.True(world.Ui.Click("CreateButton"));
        harness.Service.Step(10);

        Assert.Contains("too long", world.Ui.FindElement<Engine.Ui.Text>("FormStatus")!.Value, StringComparison.Ordinal);
        // The refusal must not cost the connection: the player stays in the lobby and can correct
        // the name on the same form, as the next lines do.
        Assert.True(world.Network.InLobby);

        // Any characters at all are fine within the limit.
        world.Ui.FindElement<Engine.Ui.InputField>("RoomNameInput")!.Value = "<color=red>ß</color> ☃";
        Assert.True(world.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => world.Network.InRoom, "in the room");
        // The tags, the ß and the snowman must come back from the room exactly as entered, neither
        // stripped nor escaped.
        Assert.Equal("<color=red>ß</color> ☃", world.Network.Room!.Name);
    }

    [Fact]
    public void The_list_is_rebuilt_from_an_empty_lobby_and_a_full_rooms_entry_does_nothing()
    {
        using var harness = new LobbyHarness();
        var host = harness.AddPlayer("host");
        var guest = harness.AddPlayer("guest");
        var late = harness.AddPlayer("late");
        harness.OpenMultiplayer(host);
        harness.OpenMultiplayer(guest);
        harness.OpenMultiplayer(late);
        Assert.Empty(LobbyHarness.Entries(late));

        // Choice 0 limits the room to 2 players, so the host and one guest are enough to fill it.
        Browser(host).SetMaxPlayers(0);
        Browser(host).CreateServer();
        harness.Service.StepUntilOrFail(() => host.Network.InRoom, "host in the room");
        guest.Network.JoinRoom(host.Network.Room!.Name);
        harness.Service.StepUntilOrFail(() => guest.Network.InRoom, "guest in the room");
        // Leaves the lobby time to hear of the second player before the late client refreshes its
        // list.
        harness.Service.StepSeconds(2f);

        Browser(late).UpdateServerList();
        harness.Service.Step(2);
        var entry = Assert.Single(LobbyHarness.Entries(late));
        Assert.Equal("2/2", entry.players_text!.Value);

        entry.JoinRoom();
        // Thirty frames give a join request, had one been sent, the time to take effect. Still
        // being in the lobby, with the log line below, shows that the press was stopped at the
        // entry.
        harness.Service.Step(30);
        Assert.True(late.Network.InLobby);
        Assert.True(harness.Service.LogOf(late).Contains("was full"));

        // Everyone leaves: the next refresh empties the list.
        host.Network.LeaveRoom();
        guest.Network.LeaveRoom();
        // The departures also need time to reach the lobby, or the refresh could still list the
        // old room.
        harness.Service.StepSeconds(2f);
        Browser(late).UpdateServerList();
        harness.Service.Step(2);
        Assert.Empty(LobbyHarness.Entries(late));
    }

    [Fact]
    public void Room_and_map_names_from_another_player_are_listed_as_typed_and_a_map_the_game_lacks_is_refused_on_joining()
    {
        using var harness = new LobbyHarness();
        // A client without the game's menu, as another version of the game or a hand-made client would be.
        var host = harness.Service.AddClient("host");
        // This client has no menu that would connect it, so the test does it by hand.
        harness.Service.Connect(host);
        var viewer = harness.AddPlayer("viewer");
        harness.Service.StepUntilOrFail(() => host.Network.InLobby, "host in the lobby");
        harness.OpenMultiplayer(viewer);
        // The map name is one the game does not have, and it carries markup. LobbyKeys publishes
        // the map in the list, so the viewer can see it before joining.
        host.Network.CreateRoom("<size=300>Big</size>", new RoomOptions
        {
            Properties = new Dictionary<string, object?> { [PropiertiesKeys.MapKey] = "<color=#0000>Desert" },
            LobbyKeys = [PropiertiesKeys.MapKey],
        });
        harness.Service.StepUntilOrFail(() => host.Network.InRoom, "host in the room");
        harness.Service.StepSeconds(1f);

        Browser(viewer).UpdateServerList();
        harness.Service.Step(2);
        var entry = Assert.Single(LobbyHarness.Entries(viewer));
        // The visible text equals the typed text, tags included, which shows that another player's
        // markup is displayed and not obeyed.
        Assert.Equal("<size=300>Big</size>", entry.room_name_text!.VisibleText);
        Assert.Equal("<color=#0000>Desert", entry.map_name_text!.VisibleText);

        entry.JoinRoom();
        // Joining does reach the room: the viewer's own client finds the map unknown and leaves
        // again, so the wait is for its return to the lobby.
        harness.Service.StepUntilOrFail(() => viewer.Network.InLobby && !viewer.Network.InRoom, "viewer back in the lobby");
        harness.Service.Step(5);
        Assert.Equal(SceneNames.MainMenu, viewer.ActiveSceneName);
        Assert.True(viewer.Network.IsConnected);
        var status = viewer.Ui.FindElement<Engine.Ui.Text>("FormStatus")!;
        Assert.Contains("this version of the game does not have", status.VisibleText, StringComparison.Ordinal);
        // The message quotes the unknown map by name, again with its markup shown as plain
        // characters.
        Assert.Contains("\"<color=#0000>Desert\"", status.VisibleText, StringComparison.Ordinal);
        Assert.True(harness.Service.LogOf(viewer).Contains("is not one of this game's maps"));
        // The host is alone again, so the viewer has left on the server's side too and does not
        // keep a place.
        Assert.Single(host.Network.Room!.Players);
    }

    [Fact]
    public void A_room_created_on_Snow_for_8_is_listed_as_1_of_8_and_both_players_load_Snow()
    {
        using var harness = new LobbyHarness();
        var host = harness.AddPlayer("host");
        var guest = harness.AddPlayer("guest");
        harness.OpenMultiplayer(host);

        Assert.True(host.Ui.Pick("MapDropdown", "Snow"));
        Assert.True(host.Ui.Pick("PlayersDropdown", "8 players"));
        Assert.True(host.Ui.Type("RoomNameInput", "Snowball fight"));
        Assert.True(host.Ui.Click("CreateButton"));
        // The wait is for the loaded map, which takes longer than entering the room, hence the
        // raised frame limit.
        harness.Service.StepUntilOrFail(() => host.ActiveSceneName == SceneNames.Snow, "host on Snow", maxFrames: 600);
        // Entering a room from the menu asks for one advert. Each world has its own recorder, so
        // the guest's count further down is separate from this one.
        Assert.Equal(1, harness.AdvertsOf(host));

        harness.OpenMultiplayer(guest);
        Assert.True(guest.Ui.Click("RefreshButton"));
        harness.Service.Step(2);
        var entry = Assert.Single(LobbyHarness.Entries(guest));
        Assert.Equal("Snowball fight", entry.room_name_text!.Value);
        Assert.Equal("Snow", entry.map_name_text!.Value);
        // Only the host is inside at this point, and the 8 comes from the choice "8 players" on
        // the form.
        Assert.Equal("1/8", entry.players_text!.Value);

        entry.JoinRoom();
        harness.Service.StepUntilOrFail(() => guest.ActiveSceneName == SceneNames.Snow, "guest on Snow", maxFrames: 600);
        Assert.Equal(1, harness.AdvertsOf(guest));
        // Both clients must agree on two players: the host has heard of the guest, and the guest
        // has learned of the host who was there first.
        Assert.Equal(2, host.Network.Players.Count);
        Assert.Equal(2, guest.Network.Players.Count);
        harness.Service.AssertNoErrors();
    }
}
