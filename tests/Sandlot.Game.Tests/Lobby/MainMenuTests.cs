/*
 * Checks what the main menu does with the stored nickname, the starting balance and the
 * Multiplayer button. Each test starts a fresh harness, lets AddPlayer load the menu, then
 * compares what the screen shows with what the world's store or the network holds. The nickname
 * tests go on into a room, because the name the other players get is the one held at connection
 * time, not the latest one stored.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;

namespace Sandlot.Game.Tests.Lobby;

public sealed class MainMenuTests
{
    // The menu leaves a room whose map it does not know, so rooms made here name one.
    private static RoomOptions OnField => new() { Properties = new Dictionary<string, object?> { [PropiertiesKeys.MapKey] = SceneNames.Field } };

    [Fact]
    public void First_start_invents_a_nickname_stores_it_and_keeps_it_on_the_next_start()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");

        var shown = world.Ui.FindElement<InputField>("NicknameInput")!.Value;
        // Accepts Player0 to Player9999 without leading zeros: Player7 and Player10 match,
        // Player07 does not.
        Assert.Matches("^Player([0-9]|[1-9][0-9]{1,3})$", shown);
        Assert.Equal(shown, world.Store.GetString(StoreKeys.Nickname));

        // Loading the menu again shows the stored name and does not draw a new one.
        world.LoadScene(SceneNames.MainMenu);
        harness.Service.Step(2);
        Assert.Equal(shown, world.Ui.FindElement<InputField>("NicknameInput")!.Value);
    }

    [Fact]
    public void The_menu_grants_the_first_start_balance_as_it_starts()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.Service.Step(2);
        // The grant is 50 coins, and the flag checked next records that it has been made.
        Assert.Equal(50, world.Store.GetInt(StoreKeys.Coins));
        Assert.Equal(1, world.Store.GetInt(StoreKeys.FirstTimeBalance));
    }

    /// <summary>
    /// A null expectation means that nothing usable was left and a name must be invented. The other
    /// rows show the limits of the cleaning: outer spaces and the line break go, and the escape
    /// character goes, but the "[31m" after it and the size tag are plain characters and stay.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(" \t\n ", null)]
    [InlineData("  Bob\n  ", "Bob")]
    [InlineData("\u001b[31mRed<size=80>", "[31mRed<size=80>")]
    public void A_stored_nickname_is_cleaned_by_the_name_rule_and_an_empty_one_replaced_before_the_lobby_sees_it(string stored, string? expected)
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a", storedNickname: stored);
        var shown = world.Ui.FindElement<InputField>("NicknameInput")!.Value;
        if (expected == null)
        {
            Assert.Matches("^Player[0-9]{1,4}$", shown);
        }
        else
        {
            Assert.Equal(expected, shown);
        }

        // The cleaned or invented name must also replace the raw one in the store, not just appear
        // in the field.
        Assert.Equal(shown, world.Store.GetString(StoreKeys.Nickname));
        harness.OpenMultiplayer(world);
        // Creates the room directly on the network, past the form, because only the nickname
        // matters here.
        world.Network.CreateRoom("r", OnField);
        harness.Service.StepUntilOrFail(() => world.Network.InRoom, "in the room");
        Assert.Equal(shown, world.Network.LocalPlayer!.Nickname);
    }

    [Fact]
    public void Typing_a_name_stores_it_cleaned_but_the_connected_player_keeps_the_old_name()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a", storedNickname: "First");
        harness.OpenMultiplayer(world);

        var menu = world.FindComponent<MainMenu>()!;
        menu.SetName("  Second\t<b>x</b>  ");
        // The tab is dropped and not turned into a space, the outer spaces are trimmed and the
        // tags are kept, so "Second", tab, "<b>x</b>" closes up to "Second<b>x</b>".
        Assert.Equal("Second<b>x</b>", world.Store.GetString(StoreKeys.Nickname));

        world.Network.CreateRoom("r", OnField);
        harness.Service.StepUntilOrFail(() => world.Network.InRoom, "in the room");
        // The player connected as "First" before SetName ran, and the new name went to the store
        // alone.
        Assert.Equal("First", world.Network.LocalPlayer!.Nickname);
    }

    [Fact]
    public void A_service_that_cannot_be_reached_leaves_the_main_panel_with_a_line_saying_where_and_the_button_works_again()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        // The menu needs no server to load, so the stop comes after AddPlayer and before the first
        // attempt to connect.
        harness.Service.StopServer();

        Assert.True(world.Ui.Click("MultiplayerButton"));
        Assert.Contains("Connecting", world.Ui.FindElement<Text>("Status")!.Value, StringComparison.Ordinal);
        // The raised frame limit leaves the attempt time to run out and report its failure.
        harness.Service.StepUntilOrFail(() => world.Ui.FindElement<Text>("Status")!.Value.Contains("could not be reached", StringComparison.Ordinal), "the failure line", maxFrames: 2000);

        Assert.Contains("this machine", world.Ui.FindElement<Text>("Status")!.Value, StringComparison.Ordinal);
        Assert.NotNull(world.Find("MainPanel"));
        Assert.Null(world.Find("MultiplayerPanel"));
        // The field is still true after the failure, so it cannot serve as a sign that an attempt
        // is running. The click below must start a new one regardless.
        Assert.True(world.FindComponent<MainMenu>()!.connecting);
        Assert.True(world.Ui.Click("MultiplayerButton"));
        Assert.Contains("Connecting", world.Ui.FindElement<Text>("Status")!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_room_list_fills_once_a_fifth_of_a_second_after_the_panel_opens()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        var log = harness.Service.LogOf(world);

        Assert.True(world.Ui.Click("MultiplayerButton"));
        harness.Service.StepUntilOrFail(() => world.Find("MultiplayerPanel") != null, "the panel open");
        // The wait ends on the frame that finds the panel open, so the fill, due 0.2 s later, must
        // not be logged yet. The 0.25 s below then carries the clock past it.
        Assert.False(log.Contains("UpdateServerList"));
        harness.Service.StepSeconds(0.25f);
        Assert.True(log.Contains("UpdateServerList"));

        // Takes the count after the first fill as the baseline, and two more seconds must not add
        // to it.
        var count = log.Entries.Count(e => e.Message == "UpdateServerList");
        harness.Service.StepSeconds(2f);
        Assert.Equal(count, log.Entries.Count(e => e.Message == "UpdateServerList"));
    }
}
