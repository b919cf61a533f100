/*
 * Covers two ways of finding a game: the room list, which must catch up and sort without a press
 * on Refresh, and the LAN tab, which turns reported hosts into rows. The list test opens the
 * viewer's panel before the rooms exist, so whatever appears later got there through the list's
 * own refresh. The LAN test hands the browser its answers directly, which lets it choose
 * addresses, names and versions, and measures the ping in stepped frames.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Lobby;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Tests.Lobby;

/// <summary>The room list refreshes itself, shows the mode, sorts by any column; the LAN tab lists hosts with their ping.</summary>
public sealed class RoomBrowsingTests
{
    /// <summary>
    /// Keeps the order of the rows on screen, which is what the sorting checks compare.
    /// </summary>
    private static List<string> Names(World world) => [.. LobbyHarness.Entries(world).Select(e => e.room_name_text!.Value)];

    /// <summary>
    /// Fills in the form as a player would and returns once the world is in its room. Each room
    /// needs a world of its own, since its creator has to stay in for the room to remain listed.
    /// </summary>
    private static void Create(LobbyHarness harness, World world, string name, string map, string mode)
    {
        harness.OpenMultiplayer(world);
        Assert.True(world.Ui.Type("RoomNameInput", name));
        Assert.True(world.Ui.Pick("MapDropdown", map));
        Assert.True(world.Ui.Pick("ModeDropdown", mode));
        Assert.True(world.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => world.Network.InRoom, name + " created");
    }

    [Fact]
    public void The_list_refreshes_by_itself_shows_the_mode_and_sorts_by_any_column_both_ways()
    {
        using var harness = new LobbyHarness();
        var browserPlayer = harness.AddPlayer("viewer");
        harness.OpenMultiplayer(browserPlayer);
        Assert.Empty(LobbyHarness.Entries(browserPlayer));

        Create(harness, harness.AddPlayer("a"), "Bravo", "Snow", "Deathmatch");
        Create(harness, harness.AddPlayer("b"), "alpha", "Field", "Sandbox");
        Create(harness, harness.AddPlayer("c"), "Charlie", "Desert", "Deathmatch");
        // Nobody presses Refresh: the list catches up within its interval.
        harness.Service.StepSeconds(3.5f);

        // The list starts sorted by name, ascending and ignoring case: an ordinal comparison would
        // put the lower-case "alpha" last.
        Assert.Equal(["alpha", "Bravo", "Charlie"], Names(browserPlayer));
        var bravo = LobbyHarness.Entries(browserPlayer).Single(e => e.room_name_text!.Value == "Bravo");
        Assert.Equal("Deathmatch", bravo.mode_text!.Value);
        Assert.Equal("Snow", bravo.map_name_text!.Value);

        // Name is already the sorting column, so this click turns the order round.
        Assert.True(browserPlayer.Ui.Click("SortName"));
        harness.Service.Step();
        Assert.Equal(["Charlie", "Bravo", "alpha"], Names(browserPlayer));
        // Moving to another column starts ascending: Desert, Field, Snow gives Charlie, alpha,
        // Bravo.
        Assert.True(browserPlayer.Ui.Click("SortMap"));
        harness.Service.Step();
        Assert.Equal(["Charlie", "alpha", "Bravo"], Names(browserPlayer));
        Assert.True(browserPlayer.Ui.Click("SortMode"));
        harness.Service.Step();
        // Deathmatch comes before Sandbox. Bravo and Charlie tie, and Bravo comes first although
        // the sort by map had left Charlie ahead.
        Assert.Equal(["Bravo", "Charlie", "alpha"], Names(browserPlayer));
        // The arrow in the caption marks the column in use and its ascending direction.
        Assert.Equal("Mode \u25B2", browserPlayer.Ui.Find("SortMode")!.Transform.FindChild("Text")!.SceneObject.GetComponent<Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void The_lan_tab_lists_answering_hosts_with_their_ping_and_refuses_another_version()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.OpenMultiplayer(world);
        Assert.True(world.Ui.Click(MainMenuScene.LanTabName));
        harness.Service.Step();
        var lan = world.FindComponent<LanBrowser>()!;
        // Together with the single step above, this makes the four frames that the ping check
        // counts. At 0.02 s a frame, for example, the row would read 80 ms.
        harness.Service.Step(3);

        INetworkCallbacks callbacks = lan;
        // Plays the part of the network layer reporting two hosts: one runs this game's version,
        // the other 0.0.1 and has markup in its name.
        callbacks.OnLanGamesUpdate([new DiscoveredServer("192.168.1.20", 7777, "den", GameInfo.Version), new DiscoveredServer("192.168.1.30", 7777, "<size=90>attic", "0.0.1")]);
        harness.Service.Step();

        var rows = world.Find("LanList")!.GetComponentsInChildren<LanHostButton>();
        // Names another machine chose show as sent, markup and all.
        Assert.Equal(["den", "<size=90>attic"], rows.Select(r => Engine.Ui.RichTextParser.VisibleText(r.name_text!.Value)));
        Assert.Equal("192.168.1.20:7777", rows[0].address_text!.Value);
        // Four frames passed between the question (as the tab opened) and the answer.
        Assert.Equal($"{(int)MathF.Round(4f * harness.Service.FrameTime * 1000f)} ms", rows[0].ping_text!.Value);

        // The version is compared before any connection is tried: the message is there without a
        // step, and the player is still in the lobby.
        rows[1].JoinHost();
        Assert.Contains("Version mismatch: that host runs v0.0.1", world.Ui.FindElement<Engine.Ui.Text>("FormStatus")!.Value, StringComparison.Ordinal);
        Assert.True(world.Network.InLobby);
    }
}
