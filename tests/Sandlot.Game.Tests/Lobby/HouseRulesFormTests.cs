/*
 * Follows one set of house rules from the creation form to the match. The host fills in the form
 * and creates the room, the test reads the rules back from the room's properties, and a guest then
 * reads them as text in the list. The guest finally joins and tries to spawn a vehicle, which the
 * rules must refuse. Each stage relies on the one before, so the steps cannot be reordered.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.Lobby;

/// <summary>The host sets the house rules on the creation form; the room carries them, the list shows them, the match keeps them.</summary>
public sealed class HouseRulesFormTests
{
    [Fact]
    public void Rules_picked_on_the_form_travel_with_the_room_show_in_the_list_and_hold_in_the_match()
    {
        using var harness = new LobbyHarness();
        var host = harness.AddPlayer("host");
        var guest = harness.AddPlayer("guest");
        harness.OpenMultiplayer(host);

        Assert.Equal("Defaults", host.Ui.FindElement<Button>(MainMenuScene.HouseRulesButtonName)!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.True(host.Ui.Click(MainMenuScene.HouseRulesButtonName));
        Assert.True(host.Ui.Pick("PropsPerPlayerDropdown", "20"));
        Assert.True(host.Ui.Pick("VehiclesPerPlayerDropdown", "None"));
        Assert.True(host.Ui.Pick("PropsPerRoomDropdown", "Unlimited"));
        // The switch is a button that toggles: this single click must turn protection on, and the
        // caption checked next is how the form shows its state.
        Assert.True(host.Ui.Click(MainMenuScene.ProtectionSwitchName));
        Assert.Equal("On", host.Ui.FindElement<Button>(MainMenuScene.ProtectionSwitchName)!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.True(host.Ui.Click("HouseRulesDone"));
        Assert.Equal("Custom", host.Ui.FindElement<Button>(MainMenuScene.HouseRulesButtonName)!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.True(host.Ui.Type("RoomNameInput", "Careful builders"));
        Assert.True(host.Ui.Click("CreateButton"));
        harness.Service.StepUntilOrFail(() => host.ActiveSceneName == SceneNames.Desert, "host on Desert", maxFrames: 600);

        // The choices become numbers here: "20" is 20, "None" is 0, and "Unlimited" is the
        // HouseRules.Unlimited constant.
        var expected = new HouseRules { PropsPerPlayer = 20, VehiclesPerPlayer = 0, PropsPerRoom = HouseRules.Unlimited, PropProtection = true };
        Assert.Equal(expected, HouseRules.From(host.Network.Room!.Properties));

        harness.OpenMultiplayer(guest);
        Assert.True(guest.Ui.Click("RefreshButton"));
        harness.Service.Step(2);
        var entry = Assert.Single(LobbyHarness.Entries(guest));
        // Traced from the picks: 20 per player gives "20 each", the unlimited room total gives
        // "any in all", 0 vehicles gives "vehicles none", and the switch adds "protected".
        Assert.Equal("props 20 each, any in all \u00B7 vehicles none \u00B7 protected", entry.rules_text!.Value);

        entry.JoinRoom();
        // Waits for the guest's character and not just for the scene, since the spawn below is
        // requested as a player in the match.
        harness.Service.StepUntilOrFail(() => MatchHarness.HasCharacter(guest), "the guest in the match", maxFrames: 600);
        MatchHarness.Manager(guest)!.SpawnOjectGui("Car");
        harness.Service.StepSeconds(0.5f);
        Assert.Equal("This room allows no vehicles", RulesWorld(guest));
        // A spawn refused by the rules is an ordinary outcome and must not be logged as an error.
        harness.Service.AssertNoErrors();
    }

    /// <summary>
    /// Within this class the simple name RulesWorld means this method, so the type of the same name
    /// has to be reached through its namespace.
    /// </summary>
    private static string RulesWorld(Engine.Scene.World world) => WorldObjects.Rules.RulesWorld.Notice(world);
}
