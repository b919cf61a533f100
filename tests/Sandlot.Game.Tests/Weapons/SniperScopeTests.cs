/*
 * Drives the sniper scope through simulated clients and checks camera zoom, look sensitivity, rig
 * turn speed and HUD objects together. Each test builds a match, wraps its first world in Scope,
 * selects weapons or works the scope control, and reads the results back. Scope looks objects up
 * again on every access, and its Select and Click also step the match, so assertions placed after
 * them read the state those frames left behind. The last test adds a second client to show that a
 * replicated weapon change leaves that client's view alone.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player.Camera;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

public sealed class SniperScopeTests
{
    private const int M4A1 = 1;
    private const int Sniper = 6;
    /// <summary>
    /// Controls that must disappear together while zoomed and come back together once another
    /// weapon is selected.
    /// </summary>
    private static readonly string[] s_onFootButtons = [HudNames.SpawnMenuButton, HudNames.Jump, HudNames.Sit, HudNames.Aim, HudNames.Remove, HudNames.JoyStick];

    /// <summary>
    /// Bound to the first client, so in a two-client match this is the shooter and never the
    /// viewer.
    /// </summary>
    private sealed class Scope(MatchHarness match)
    {
        public World World => match[0];

        public WeaponManager Weapons => MatchHarness.Manager(World)!.player!.GetComponent<WeaponManager>()!;

        public PlayerMyController Controller => MatchHarness.Manager(World)!.player!.GetComponent<PlayerMyController>()!;

        public SceneObject Canvas => World.FindWithTag(Tags.PlayerCanvas)!;

        public SceneObject Aim => FindObject.Find(Canvas, HudNames.SniperAim)!;

        public SceneObject Panel => FindObject.Find(Canvas, HudNames.SniperPanel)!;

        /// <summary>
        /// Camera.Main takes no world argument, so it has to be read inside Using for this client's
        /// world.
        /// </summary>
        public float FieldOfView => MatchHarness.Using(World, () => Camera.Main!.FieldOfView);

        public float TurnSpeed => World.Find(SniperScopeToggle.CameraRigName)!.GetComponent<FreeLookCam>()!.turnSpeed;

        /// <summary>
        /// Selects only on a first pick-up: adding a weapon the character already has raises its
        /// ammunition without switching to it.
        /// </summary>
        public void Select(int weapon)
        {
            MatchHarness.Do(World, () => Weapons.AddWeapon(weapon));
            match.Service.Step(2);
        }

        public void Click(string name)
        {
            // A click the UI does not accept fails here under the control's name, not later as a
            // wrong zoom value.
            Assert.True(World.Ui.Click(name), name);
            match.Service.Step(1);
        }

        public void AssertLook(float fieldOfView, float sensitivity, float turnSpeed)
        {
            Assert.Equal(fieldOfView, FieldOfView);
            Assert.Equal(sensitivity, Controller.mouseXSens);
            Assert.Equal(sensitivity, Controller.mouseYSens);
            Assert.Equal(turnSpeed, TurnSpeed);
        }
    }

    [Fact]
    public void The_scope_zooms_through_four_levels_and_another_weapon_puts_everything_back()
    {
        using var match = new MatchHarness(1);
        var scope = new Scope(match);
        match.Service.Step(2);
        Assert.False(scope.Aim.ActiveSelf);

        scope.Select(Sniper);
        Assert.True(scope.Aim.ActiveSelf);
        Assert.Equal(60f, scope.FieldOfView);

        scope.Click(HudNames.SniperAim);
        scope.AssertLook(15f, 0.15f, 0.3f);
        Assert.True(scope.Panel.ActiveSelf);
        Assert.True(scope.Controller.IS_AIMING);
        Assert.All(s_onFootButtons, name => Assert.False(FindObject.Find(scope.Canvas, name)!.ActiveSelf, name));

        (float Fov, float Sensitivity, float Turn)[] steps = [(10f, 0.1f, 0.2f), (5f, 0.05f, 0.1f), (1f, 0.01f, 0.02f), (15f, 0.15f, 0.3f)];
        // In each step the sensitivity is the field of view over 100 and the turn speed is that
        // over 50, so 10 gives 0.1 and 0.2. The fourth click must wrap from 1 back to 15.
        foreach (var (fov, sensitivity, turn) in steps)
        {
            scope.Click(PlayerCanvasTemplate.ZoomButtonName);
            scope.AssertLook(fov, sensitivity, turn);
        }

        // The scope is still zoomed at 15 here, so the return to 60 has to come from the weapon
        // change.
        scope.Select(M4A1);
        scope.AssertLook(60f, 2f, 2f);
        Assert.False(scope.Panel.ActiveSelf);
        Assert.False(scope.Aim.ActiveSelf);
        Assert.All(s_onFootButtons, name => Assert.True(FindObject.Find(scope.Canvas, name)!.ActiveSelf, name));
    }

    [Fact]
    public void Showing_the_scope_control_again_turns_it_off_and_the_zoom_button_does_nothing_before_a_first_zoom()
    {
        using var match = new MatchHarness(1);
        var scope = new Scope(match);
        scope.Select(Sniper);
        var toggle = scope.Aim.GetComponent<SniperScopeToggle>()!;
        // Called while the level is still 0: it must not enter the zoom cycle, so both the level
        // and the 60 degree view stay.
        MatchHarness.Do(scope.World, toggle.ZoomButton);
        Assert.Equal(0, toggle.zoomlvl);
        Assert.Equal(60f, scope.FieldOfView);

        scope.Click(HudNames.SniperAim);
        Assert.True(scope.Panel.ActiveSelf);
        MatchHarness.Do(scope.World, () =>
        {
            // Hidden and shown with no frame in between, so the reset cannot depend on a step
            // having run while the control was off.
            scope.Aim.SetActive(false);
            scope.Aim.SetActive(true);
        });
        match.Service.Step(1);
        Assert.False(scope.Aim.GetComponent<Engine.Ui.Toggle>()!.IsOn);
        Assert.False(scope.Panel.ActiveSelf);
        Assert.Equal(60f, scope.FieldOfView);
    }

    [Fact]
    public void Another_players_sniper_changes_neither_the_hud_nor_the_camera()
    {
        using var match = new MatchHarness(2);
        var shooter = new Scope(match);
        var viewer = match[1];
        var fov = MatchHarness.Using(viewer, () => Camera.Main!.FieldOfView);
        shooter.Select(Sniper);
        match.Service.StepSeconds(0.5f);

        var copy = viewer.Network.FindView(NetworkView.Get(shooter.Weapons)!.ViewId)!.SceneObject.GetComponent<WeaponManager>()!;
        // Proves the selection arrived; without it the unchanged HUD and camera below would also
        // pass if nothing had been replicated.
        Assert.Equal(Sniper, copy.current_network_weapon);
        Assert.False(FindObject.Find(viewer.FindWithTag(Tags.PlayerCanvas)!, HudNames.SniperAim)!.ActiveSelf);
        Assert.Equal(fov, MatchHarness.Using(viewer, () => Camera.Main!.FieldOfView));

        // Selecting something else on the copy must not put the viewer's own view back to 60 either.
        MatchHarness.Do(viewer, () => Camera.Main!.FieldOfView = 15f);
        MatchHarness.Do(shooter.World, () => shooter.Weapons.ChangeWeapon(0));
        match.Service.StepSeconds(0.5f);
        Assert.Equal(0, copy.current_network_weapon);
        Assert.Equal(15f, MatchHarness.Using(viewer, () => Camera.Main!.FieldOfView));
    }
}
