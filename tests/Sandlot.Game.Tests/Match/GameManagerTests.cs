/*
 * Follows a match from the first spawn to the return to the main menu: character and HUD creation,
 * respawning, prop spawning with its cooldown and the master's check, the spawn menu and the exit
 * button. The first test builds a bare service and loads the map itself, to watch the frames
 * before a character exists; the others start from a MatchHarness whose characters are already
 * there. Spawns, destruction and scene changes finish on later frames, so tests step the service
 * or wait for a condition before they assert.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Support;
using Sandlot.Game.Util;

namespace Sandlot.Game.Tests.Match;

public sealed class GameManagerTests
{
    private static int Props(World world) => world.FindAllWithTag(Tags.Prop).Count;

    [Fact]
    public void The_first_spawn_makes_the_HUD_and_one_character_and_curVehicleViewId_is_0_before_it()
    {
        using var service = GameWorld.Service(clients: 1);
        var world = service[0];
        service.JoinAll();
        world.Network.LoadLevel(SceneNames.Snow);
        service.StepUntilOrFail(() => world.ActiveSceneName == SceneNames.Snow, "on Snow");

        // The spawn routine ends on a later frame than the property write.
        var sawZeroBeforeCharacter = false;
        // The condition doubles as a probe on the frames it is checked: it notes whether the
        // property was 0 while no character existed, and ends the wait once there is one. Equals
        // compares boxed values, so only an int 0 counts.
        service.StepUntilOrFail(() =>
        {
            var local = world.Network.LocalPlayer!;
            if (world.FindWithTag(Tags.Player) == null && local.Properties.TryGetValue(PropiertiesKeys.CurVehicleViewId, out var id) && Equals(id, 0))
            {
                sawZeroBeforeCharacter = true;
            }

            return MatchHarness.HasCharacter(world);
        }, "the character");
        // If no check fell between the property write and the spawn, a value that is still 0 now
        // is enough.
        Assert.True(sawZeroBeforeCharacter || Equals(world.Network.LocalPlayer!.Properties[PropiertiesKeys.CurVehicleViewId], 0));
        Assert.NotNull(world.FindWithTag(Tags.PlayerCanvas));
        Assert.Single(world.FindAllWithTag(Tags.Player));
        Assert.False(MatchHarness.Manager(world)!.scene_camera!.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void Respawn_destroys_the_old_character_everywhere_and_makes_a_new_one_at_a_spawn_point()
    {
        using var match = new MatchHarness(2);
        var manager = MatchHarness.Manager(match[1])!;
        var old = manager.player!;

        manager.Respawn(0f);
        // HasCharacter alone could be satisfied by the old character, so the wait also needs that
        // one destroyed and the manager pointing at another.
        match.Service.StepUntilOrFail(() => old.IsDestroyed && manager.player != old && MatchHarness.HasCharacter(match[1]), "a new character");
        match.Service.Step(10);

        // A copy of the old character left behind on either client would make this 3.
        Assert.Equal(2, MatchHarness.CharactersSeenBy(match[0]));
        Assert.Equal(2, MatchHarness.CharactersSeenBy(match[1]));
        var position = manager.player!.Transform.Position;
        // The 1.5 units of slack allow for movement in the frames since the spawn.
        Assert.Contains(manager.spawn_points, p => System.Numerics.Vector3.Distance(p.Position, position) < 1.5f);
    }

    [Fact]
    public void Spawn_requests_within_the_cooldown_make_one_object_the_master_sends_no_call_others_exactly_one()
    {
        using var match = new MatchHarness(2);
        var master = match[0];
        var guest = match[1];
        var masterCalls = master.Network.RpcsSent;
        var guestCalls = guest.Network.RpcsSent;

        MatchHarness.Manager(master)!.SpawnOjectGui("Crate");
        // The second press comes 0.3 s after the first, inside the 0.6 s cooldown. The 0.5 s that
        // follow give a wrongly accepted press time to show up as a second crate.
        match.Service.StepSeconds(0.3f);
        MatchHarness.Manager(master)!.SpawnOjectGui("Crate");
        match.Service.StepSeconds(0.5f);
        Assert.Equal(1, Props(master));
        // The master creates the object itself, so its call counter must not move.
        Assert.Equal(masterCalls, master.Network.RpcsSent);

        // Both presses fall in the same frame; the guest's own cooldown must drop the second
        // before it becomes a call, which the counter below proves.
        MatchHarness.Manager(guest)!.SpawnOjectGui("Barrel");
        MatchHarness.Manager(guest)!.SpawnOjectGui("Barrel");
        match.Service.StepUntilOrFail(() => Props(master) == 2 && Props(guest) == 2, "the barrel on both");
        Assert.Equal(guestCalls + 1, guest.Network.RpcsSent);

        // 0.6 s after the first press the next one is accepted.
        match.Service.StepSeconds(0.65f);
        MatchHarness.Manager(guest)!.SpawnOjectGui("Barrel");
        match.Service.StepUntilOrFail(() => Props(master) == 3 && Props(guest) == 3, "a second barrel");
    }

    [Fact]
    public void The_master_refuses_to_spawn_anything_but_spawn_menu_objects()
    {
        using var match = new MatchHarness(2);
        var view = Engine.Networking.NetworkView.Get(MatchHarness.Manager(match[1])!)!;
        // Goes past SpawnOjectGui and calls the master directly with the character template, so
        // only the master's own check can stop it. A third character would mean that it was
        // spawned.
        MatchHarness.Using(match[1], () =>
        {
            view.RPC(RpcNames.SpawnObjectMaster, RpcTarget.MasterClient, TemplateNames.MyPlayer, System.Numerics.Vector3.Zero);
            return 0;
        });
        match.Service.Step(20);
        Assert.Equal(2, MatchHarness.CharactersSeenBy(match[0]));
        Assert.True(match.Service.LogOf(match[0]).Contains("Refused to spawn"));
    }

    [Fact]
    public void Losing_the_connection_returns_to_the_menu()
    {
        using var match = new MatchHarness(1);
        match.Service.StopServer();
        match.Service.StepUntilOrFail(() => match[0].ActiveSceneName == SceneNames.MainMenu, "back in the menu");
    }

    [Theory]
    [InlineData(SceneNames.Desert, true)]
    [InlineData(SceneNames.Construct, false)]
    public void Opening_the_spawn_menu_shows_the_vehicle_sections_except_in_Construct_where_a_line_says_they_are_closed(string map, bool shown)
    {
        using var match = new MatchHarness(1, map);
        var hud = MatchHarness.Hud(match[0])!;
        // ActiveSpawnMenu toggles: this call opens the menu and the one at the end closes it.
        hud.ActiveSpawnMenu();
        Assert.True(hud.spawn_menu!.ActiveSelf);
        Assert.Equal(shown, FindObject.Find(hud.SceneObject, HudNames.HeliMenu)!.ActiveSelf);
        Assert.Equal(shown, FindObject.Find(hud.SceneObject, HudNames.PlaneMenu)!.ActiveSelf);
        // The sections are right at once, but the line about closed vehicles is read only after
        // two frames.
        match.Service.Step(2);
        Assert.Equal(!shown, FindObject.Find(hud.SceneObject, PlayerCanvasTemplate.VehiclesClosedName)!.ActiveSelf);
        hud.ActiveSpawnMenu();
        Assert.False(hud.spawn_menu.ActiveSelf);
    }

    [Fact]
    public void The_HUD_starts_with_vehicle_and_scope_objects_hidden_and_the_on_foot_controls_present()
    {
        using var match = new MatchHarness(1);
        var canvas = match[0].FindWithTag(Tags.PlayerCanvas)!;
        string[] hidden = [HudNames.CarKeys, HudNames.HeliKeys, HudNames.PlaneKeys, HudNames.CarLocked, HudNames.LeaveCar, HudNames.LeaveHeli, HudNames.LeavePlane, HudNames.HeliControls, HudNames.Break, HudNames.SniperPanel, HudNames.SniperAim];
        foreach (var name in hidden)
        {
            Assert.False(FindObject.Find(canvas, name)!.ActiveSelf, name);
        }

        foreach (var name in HudNames.OnFootControls.Append(HudNames.JoyStick))
        {
            Assert.True(FindObject.Find(canvas, name)!.ActiveSelf, name);
        }

        Assert.Equal("100", MatchHarness.Hud(match[0])!.hp_text!.Value);
    }

    [Fact]
    public void The_respawn_button_takes_a_click_only_after_two_seconds_and_then_respawns_at_once()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var hud = MatchHarness.Hud(world)!;
        var old = MatchHarness.Manager(world)!.player!;

        hud.RespawnPanelActive();
        match.Service.Step(1);
        Assert.True(hud.respawn_panel!.ActiveSelf);
        Assert.False(hud.mobile_panel!.ActiveSelf);
        Assert.False(world.Ui.Click(PlayerCanvasTemplate.RespawnButtonName));
        // Together with the single step above this is just over 1.9 s, so the button is still
        // locked; another 0.15 s passes the two-second mark.
        match.Service.StepSeconds(1.9f);
        Assert.False(hud.respawn_button!.Interactable);
        match.Service.StepSeconds(0.15f);
        Assert.True(world.Ui.Click(PlayerCanvasTemplate.RespawnButtonName));
        Assert.False(hud.respawn_panel.ActiveSelf);
        Assert.True(hud.mobile_panel.ActiveSelf);
        // The cap of 30 frames makes the test fail if the click starts another long delay instead
        // of respawning at once.
        match.Service.StepUntilOrFail(() => old.IsDestroyed && MatchHarness.HasCharacter(world), "the new character", maxFrames: 30);
    }

    [Fact]
    public void Leaving_through_the_exit_button_requests_an_advert_and_returns_to_the_menu()
    {
        using var match = new MatchHarness(2);
        var world = match[1];
        // Adverts are compared with this earlier count, so any requested before the click don't
        // matter.
        var before = match.AdvertsOf(world);
        Assert.True(world.Ui.Click("ExitButton"));
        // Both conditions are needed, since the menu scene can be active before the client is back
        // in the lobby.
        match.Service.StepUntilOrFail(() => world.ActiveSceneName == SceneNames.MainMenu && world.Network.InLobby, "back in the menu and the lobby");
        Assert.Equal(before + 1, match.AdvertsOf(world));
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(match[0]) == 1, "the leaver's character gone for the other");
    }
}
