/*
 * Presses named input buttons on a single simulated client and checks that the HUD and the
 * character respond: entering and leaving a car, the spawn menu, weapon choice, the scope and the
 * pause menu. Each test builds a one-player MatchHarness and sends its keys through Press, which
 * makes every call one complete key press. Where a key works only once its on-screen button is
 * there, as with the car and the scope, the test waits for that button first.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Vehicles;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Match.Hud;

/// <summary>The keys for what the phone only offers as buttons do what the button does, and nothing while it is hidden.</summary>
public class HudKeysTests
{
    /// <summary>
    /// Runs one step with the button down and one with it up. Without the second step, two calls in
    /// a row for the same button would leave no frame with it released, and the tests that repeat a
    /// key could not count on a new press.
    /// </summary>
    private static void Press(MatchHarness match, World world, string button)
    {
        world.Input.PressButton(button);
        match.Service.Step();
        world.Input.ReleaseButton(button);
        match.Service.Step();
    }

    [Fact]
    public void Use_enters_the_car_in_reach_and_leaves_it_and_does_nothing_out_of_reach()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        // There is no car yet, so the key must leave the character on foot.
        Press(match, world, InputNames.Use);
        Assert.NotNull(CarWorld.Character(world));

        var id = CarWorld.Spawn(match, new Vector3(0f, 0f, 6f));
        CarWorld.StandAt(world, id, VehicleNames.Respawn);
        // The enter button appears only some steps after the character is put beside the car, and
        // the key has nothing to act on before that.
        match.Service.StepUntilOrFail(() => CarWorld.Shown(world, HudNames.CarKeys), "the car's enter button");

        Press(match, world, InputNames.Use);
        match.Service.StepUntilOrFail(() => CarWorld.Of(world, id)!.carOccupied, "in the car");
        Assert.True(CarWorld.Shown(world, HudNames.LeaveCar));

        Press(match, world, InputNames.Use);
        // Leaving must be complete within the two steps of Press: the character is back and the
        // car no longer takes driving input.
        Assert.NotNull(CarWorld.Character(world));
        Assert.False(CarWorld.Of(world, id)!.CAN_DRIVE);
    }

    [Fact]
    public void The_spawn_menu_key_opens_and_closes_the_spawn_menu()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var menu = MatchHarness.Hud(world)!.spawn_menu!;

        Press(match, world, InputNames.SpawnMenu);
        Assert.True(menu.ActiveSelf);
        Press(match, world, InputNames.SpawnMenu);
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void Number_keys_and_previous_pick_weapons_on_foot()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var weapons = MatchHarness.Manager(world)!.player!.GetComponent<WeaponManager>()!;
        // The steps below need key 3 to exist and a weapon before it to go back to.
        Assert.True(weapons.weapons.Length >= 3);

        // Keys count from 1 and the array from 0, so key 3 selects index 2.
        Press(match, world, InputNames.WeaponPrefix + "3");
        Assert.Equal(2, weapons.current_local_weapon);
        Assert.True(weapons.weapons[2].SceneObject.ActiveSelf);
        Press(match, world, InputNames.PreviousWeapon);
        Assert.Equal(1, weapons.current_local_weapon);
        // From index 1 the first press goes to 0 and the second wraps round to the last weapon.
        Press(match, world, InputNames.PreviousWeapon);
        Press(match, world, InputNames.PreviousWeapon);
        Assert.Equal(weapons.weapons.Length - 1, weapons.current_local_weapon);
        Press(match, world, InputNames.WeaponPrefix + "9");
        // Key 9 asks for index 8. With eight weapons, say, there is no such index and the
        // selection is expected at 7, the last one, where the wrap above left it.
        Assert.Equal(weapons.weapons.Length > 8 ? 8 : weapons.weapons.Length - 1, weapons.current_local_weapon);
    }

    [Fact]
    public void The_scope_key_works_the_scope_only_with_the_sniper_rifle()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var weapons = MatchHarness.Manager(world)!.player!.GetComponent<WeaponManager>()!;
        Press(match, world, InputNames.Scope);
        Assert.False(CarWorld.Shown(world, HudNames.SniperPanel));

        // Finds the rifle by name, so the test does not depend on its place in the array; the key
        // pressed below is that index plus one.
        var sniper = Array.FindIndex(weapons.weapons, w => w.SceneObject.Name.Contains("Sniper", StringComparison.OrdinalIgnoreCase));
        Assert.True(sniper >= 0);
        Press(match, world, InputNames.WeaponPrefix + (sniper + 1));
        match.Service.StepUntilOrFail(() => CarWorld.Shown(world, HudNames.SniperAim), "the scope switch");
        Press(match, world, InputNames.Scope);
        Assert.True(CarWorld.Shown(world, HudNames.SniperPanel));
        Press(match, world, InputNames.Scope);
        Assert.False(CarWorld.Shown(world, HudNames.SniperPanel));
    }

    [Fact]
    public void The_pause_menu_closes_an_open_scoreboard_under_it()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var board = MatchHarness.Hud(world)!.players_list!;
        Press(match, world, InputNames.Score);
        // The board is still open after the key is released, so it is the pause key that has to
        // close it.
        Assert.True(board.ActiveSelf);

        Press(match, world, InputNames.Pause);

        Assert.False(board.ActiveSelf);
    }
}
