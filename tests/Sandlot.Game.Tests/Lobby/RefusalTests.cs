/*
 * Provokes refusals and lost connections with small server limits or a stopped server, then reads
 * the sentence the player is left with. Refusals of a room are read from the form's status line,
 * while failures of the connection itself are read from the main menu's line, so a test has to
 * look at the one that belongs to its case. Both helpers strip the markup before comparing.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;
using Sandlot.Net.Server;

namespace Sandlot.Game.Tests.Lobby;

/// <summary>Every refusal of the room service and every lost connection reaches the player in plain words.</summary>
public sealed class RefusalTests
{
    /// <summary>
    /// Compares what the player reads, not the raw value with its markup. The element must be on
    /// screen, or the lookup gives null and this throws.
    /// </summary>
    private static string FormStatus(World world) => RichTextParser.VisibleText(world.Ui.FindElement<Text>("FormStatus")!.Value);

    private static string MenuStatus(World world) => RichTextParser.VisibleText(world.Ui.FindElement<Text>("Status")!.Value);

    [Fact]
    public void Creating_past_the_room_limit_says_the_limit_is_reached()
    {
        // With a single room allowed, the room a creates uses up the limit and b's attempt must be
        // refused.
        using var harness = new LobbyHarness(new RoomServerOptions { MaxRooms = 1 });
        var a = harness.AddPlayer("a");
        var b = harness.AddPlayer("b");
        harness.OpenMultiplayer(a);
        harness.OpenMultiplayer(b);
        Assert.True(a.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => a.Network.InRoom, "a in its room");

        Assert.True(b.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => FormStatus(b).Length > 0, "b told why");

        Assert.StartsWith("Room limit reached", FormStatus(b), StringComparison.Ordinal);
        Assert.False(b.Network.InRoom);
    }

    [Fact]
    public void A_full_room_says_so_whether_the_list_knew_or_the_server_refused()
    {
        using var harness = new LobbyHarness();
        var worlds = new[] { harness.AddPlayer("a"), harness.AddPlayer("b"), harness.AddPlayer("c") };
        foreach (var world in worlds)
        {
            harness.OpenMultiplayer(world);
        }

        Assert.True(worlds[0].Ui.Pick("PlayersDropdown", "2 players"));
        Assert.True(worlds[0].Ui.Type("RoomNameInput", "Duo"));
        Assert.True(worlds[0].Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => worlds[0].Network.InRoom, "a in Duo");
        worlds[1].Network.JoinRoom("Duo");
        harness.Service.StepUntilOrFail(() => worlds[1].Network.InRoom, "b in Duo");
        // Gives the third player's list time to refresh by itself, so that its entry already shows
        // 2/2 before it is pressed.
        harness.Service.StepSeconds(3.5f);

        var entry = Assert.Single(LobbyHarness.Entries(worlds[2]));
        Assert.Equal("2/2", entry.players_text!.Value);
        entry.JoinRoom();
        // No frame is stepped between the press and this check, so the answer comes from what the
        // list already knew and not from the server.
        Assert.Equal("That room is full.", FormStatus(worlds[2]));

        // Clears the first message, since the wait below would otherwise be satisfied by the old
        // text at once.
        worlds[2].Ui.FindElement<Text>("FormStatus")!.Value = string.Empty;
        // Goes past the list entry and asks the server directly, which has to refuse with the same
        // words.
        worlds[2].Network.JoinRoom("Duo");
        harness.Service.StepUntilOrFail(() => FormStatus(worlds[2]).Length > 0, "c told why");
        Assert.Equal("That room is full.", FormStatus(worlds[2]));
    }

    [Fact]
    public void A_full_server_says_it_is_full()
    {
        using var harness = new LobbyHarness(new RoomServerOptions { MaxConnections = 1 });
        var a = harness.AddPlayer("a");
        var b = harness.AddPlayer("b");
        harness.OpenMultiplayer(a);

        // Clicks by hand because OpenMultiplayer would wait for a lobby that b cannot enter: a is
        // still connected and holds the only place.
        Assert.True(b.Ui.Click("MultiplayerButton"));
        harness.Service.StepUntilOrFail(() => MenuStatus(b).Contains("is full", StringComparison.Ordinal), "b told the server is full");

        Assert.StartsWith("The server at this machine, port 7777 is full.", MenuStatus(b), StringComparison.Ordinal);
        // Being turned away from a full server is an expected answer and must not be logged as an
        // error.
        harness.Service.AssertNoErrors();
    }

    [Fact]
    public void When_the_host_leaves_during_a_match_the_menu_it_falls_back_to_says_so()
    {
        using var harness = new LobbyHarness();
        var a = harness.AddPlayer("a");
        harness.OpenMultiplayer(a);
        Assert.True(a.Ui.Click("CreateButton"));
        // Waits for the map and not just for the room, so that the stop hits a player who is in
        // the match and has to be brought back to the menu.
        harness.Service.StepUntilOrFail(() => a.ActiveSceneName == SceneNames.Desert, "a in the match");

        harness.Service.StopServer();
        harness.Service.StepUntilOrFail(() => a.ActiveSceneName == SceneNames.MainMenu && a.Ui.Find("Status") != null, "a back in the menu");
        harness.Service.Step(2);

        Assert.StartsWith("The host left the game: the room service at this machine, port 7777 has stopped.", MenuStatus(a), StringComparison.Ordinal);
    }

    [Fact]
    public void Quick_play_gives_up_after_a_few_refusals_with_the_reason()
    {
        // A limit of zero rooms makes the server refuse each attempt to create one, so quick play
        // can only end by running out of tries.
        using var harness = new LobbyHarness(new RoomServerOptions { MaxRooms = 0 });
        var a = harness.AddPlayer("a");
        // Quick play needs no press on Multiplayer: it gets to the lobby by itself. The map is
        // given in lower case, and the log line below must show it as "Snow".
        QuickPlay.Start(a, "snow");

        // The QuickPlay object disappears when it gives up, which is the signal to wait for.
        harness.Service.StepUntilOrFail(() => a.Find("QuickPlay") == null, "quick play gave up", maxFrames: 600);

        Assert.True(harness.Service.LogOf(a).Contains($"--play Snow: gave up after {QuickPlay.MaxAttempts} tries: Room limit reached"));
        Assert.StartsWith("Room limit reached", FormStatus(a), StringComparison.Ordinal);
        Assert.False(a.Network.InRoom);
    }
}
