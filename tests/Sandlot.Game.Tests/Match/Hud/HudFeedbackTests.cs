/*
 * Drives one or two simulated clients through shots, rocket blasts, weapon switches, a car ride
 * and the scope, then reads each client's player canvas to check what its HUD shows. The match
 * tests build a MatchHarness, act through a client's input or through MatchHarness.Do with that
 * world current, step the service so that frame code runs, and look up elements by name. LineUp
 * must run before the tests that fire, because it places the camera the shot is aimed with and
 * fixes the weapon. Display times come from HudFeedback's constants plus a small margin, so
 * changing a duration there needs no change here. The KillerLine tests call the static formatter
 * without a match.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Vehicles;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Match.Hud;

/// <summary>Hit and kill markers for the shooter, the killer on the victim's respawn panel, the weapon name, and what hides in a vehicle or behind the scope.</summary>
public sealed class HudFeedbackTests
{
    /// <summary>
    /// These are positions in WeaponManager.weapons, and AddWeapon takes the same numbers, so they
    /// must follow the order of the character's weapon array.
    /// </summary>
    private const int M4A1 = 1;
    private const int AK47 = 2;

    /// <summary>
    /// Reads ActiveInHierarchy rather than ActiveSelf, so an element under a switched-off parent
    /// counts as hidden even if its own switch is on.
    /// </summary>
    private static bool Shown(World world, string name) => FindObject.Find(world.FindWithTag(Tags.PlayerCanvas)!, name)!.ActiveInHierarchy;

    /// <summary>A plain camera for the shooter, above and behind the victim's chest and looking at it, and an M4A1 of 25 damage.</summary>
    private static WeaponManager LineUp(MatchHarness match, World shooter, World victim)
    {
        var chest = MatchHarness.Manager(victim)!.player!.Transform.Position + new Vector3(0f, 1.1f, 0f);
        // The offset puts the camera about 6.4 units from the chest (the root of 16 + 9 + 16),
        // looking down at it from a corner.
        var from = chest + new Vector3(-4f, 3f, -4f);
        var character = MatchHarness.Manager(shooter)!.player!;
        MatchHarness.Do(shooter, () =>
        {
            // The character's own camera goes off first, leaving the tagged test camera as the one
            // to aim with.
            character.GetComponent<PlayerManager>()!.camera!.SetActive(false);
            var camera = new SceneObject(shooter, "Test Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
            camera.AddComponent<Engine.Rendering.Camera>();
            camera.Transform.Position = from;
            camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(chest - from));
        });
        match.Service.StepSeconds(0.5f);
        var weapons = character.GetComponent<WeaponManager>()!;
        MatchHarness.Do(shooter, () =>
        {
            weapons.AddWeapon(M4A1);
            // No randomness and a fixed 25 damage make the shots repeatable: one hit must not
            // kill, which the hit test relies on, while held fire must kill within the limit of
            // the kill test.
            weapons.weapons[M4A1].random = 0f;
            weapons.weapons[M4A1].damage = 25f;
        });
        match.Service.StepSeconds(0.5f);
        return weapons;
    }

    [Fact]
    public void A_hit_shows_the_marker_to_the_shooter_alone_for_its_time_and_the_victim_a_hint_of_where_it_came_from()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Target"]);
        LineUp(match, match[0], match[1]);

        // Fire is held for a single step, and the marker must already be up when that step ends.
        match[0].Input.PressButton(InputNames.Fire);
        match.Service.Step(1);
        match[0].Input.ReleaseButton(InputNames.Fire);
        Assert.True(Shown(match[0], PlayerCanvasTemplate.HitMarkerName));
        Assert.False(Shown(match[0], PlayerCanvasTemplate.KillMarkerName));

        // Checks both sides of the limit: the marker is still up 0.05 s before HitMarkerTime runs
        // out, and the 0.1 s step further down ends 0.05 s after it. The margin absorbs the length
        // of a frame.
        match.Service.StepSeconds(HudFeedback.HitMarkerTime - 0.05f);
        Assert.True(Shown(match[0], PlayerCanvasTemplate.HitMarkerName));
        Assert.False(Shown(match[1], PlayerCanvasTemplate.HitMarkerName));
        var hint = FindObject.Find(match[1].FindWithTag(Tags.PlayerCanvas)!, PlayerCanvasTemplate.DamageHintName)!;
        Assert.All(hint.GetComponentsInChildren<Image>(), piece => Assert.True(piece.SceneObject.ActiveSelf));
        // The shooter's hint pieces are expected to be switched off, so includeInactive is needed
        // for the search to return them at all.
        Assert.All(FindObject.Find(match[0].FindWithTag(Tags.PlayerCanvas)!, PlayerCanvasTemplate.DamageHintName)!.GetComponentsInChildren<Image>(includeInactive: true), piece => Assert.False(piece.SceneObject.ActiveSelf));

        match.Service.StepSeconds(0.1f);
        Assert.False(Shown(match[0], PlayerCanvasTemplate.HitMarkerName));
        // The hint has already been up for about HitMarkerTime + 0.05 s, so another full
        // DamageHintTime is sure to outlast it.
        match.Service.StepSeconds(HudFeedback.DamageHintTime);
        Assert.All(hint.GetComponentsInChildren<Image>(includeInactive: true), piece => Assert.False(piece.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_kill_shows_the_kill_marker_to_the_shooter_and_the_killer_and_weapon_on_the_victims_respawn_panel()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Target"]);
        var weapons = LineUp(match, match[0], match[1]);
        // This is the victim's own copy of its character, the one whose health counts, so the wait
        // below ends when the victim's client has decided the death.
        var victim = MatchHarness.Manager(match[1])!.player!.GetComponent<PlayerManager>()!;

        match[0].Input.PressButton(InputNames.Fire);
        match.Service.StepUntilOrFail(() => victim.death, "the target dead", 300);
        match[0].Input.ReleaseButton(InputNames.Fire);
        // The shooter learns of the kill from the victim's client, so its marker may come some
        // steps after the death and gets a wait of its own.
        match.Service.StepUntilOrFail(() => Shown(match[0], PlayerCanvasTemplate.KillMarkerName), "the kill marker", 30);
        Assert.False(Shown(match[0], PlayerCanvasTemplate.HitMarkerName));

        var panel = MatchHarness.Hud(match[1])!.respawn_panel!;
        Assert.True(panel.ActiveSelf);
        var line = FindObject.Find(panel, PlayerCanvasTemplate.KillerTextName)!.GetComponent<Text>()!.Value;
        // The expected caption is built from the weapon's object name with the same WeaponCaption,
        // so this checks which weapon is named, not how it is spelled.
        Assert.Equal("Killed by <color=red>Shooter</color> with the " + WeaponCaption.Of(weapons.weapons[M4A1].SceneObject.Name), line);

        match.Service.StepSeconds(HudFeedback.KillMarkerTime + 0.05f);
        Assert.False(Shown(match[0], PlayerCanvasTemplate.KillMarkerName));
    }

    [Fact]
    public void A_rockets_blast_points_the_hint_at_the_blast_and_a_death_by_ones_own_rocket_names_it()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        match.Service.StepSeconds(1f);
        var own = MatchHarness.Manager(ann)!.player!;
        var blast = own.Transform.Position + new Vector3(-5f, 0f, 0f);
        // The rocket below is Bo's, so Bo must stand well away from the blast. Otherwise a hint
        // pointing at the shooter could not be told from one pointing at the explosion.
        Assert.True(Vector3.Distance(MatchHarness.Manager(bo)!.player!.Transform.Position, blast) > 1f);

        MatchHarness.Do(ann, () =>
        {
            // The rocket is created in Ann's world alone and set off by hand, so Bo's client has
            // no blast and its DamageSource must stay null.
            var rocket = ann.Instantiate(TemplateNames.Rocket, blast, Quaternion.Identity)!.GetComponent<Rocket>()!;
            rocket.from_player_id = "Bo";
            rocket.Explode();
        });
        // Each client has its own HudFeedback, and Instance gives the one of the world that is
        // current, hence the read through Using.
        var source = MatchHarness.Using(ann, () => HudFeedback.Instance)!.DamageSource;
        Assert.NotNull(source);
        Assert.True(Vector3.Distance(blast, source.Value) < 1e-3f, $"points at {source}");
        Assert.Null(MatchHarness.Using(bo, () => HudFeedback.Instance)!.DamageSource);

        MatchHarness.Do(ann, () =>
        {
            var rocket = ann.Instantiate(TemplateNames.Rocket, own.Transform.Position, Quaternion.Identity)!.GetComponent<Rocket>()!;
            rocket.from_player_id = "Ann";
            rocket.Explode();
        });
        // No step runs after Explode, so the damage, the death and the panel's text must all be
        // done within that call.
        Assert.True(own.GetComponent<PlayerManager>()!.death);
        var line = FindObject.Find(MatchHarness.Hud(ann)!.respawn_panel!, PlayerCanvasTemplate.KillerTextName)!.GetComponent<Text>()!.Value;
        // Nothing here gives Ann the launcher, so the name has to come from the blast and not from
        // the weapon in hand.
        Assert.Equal("You killed yourself with the " + WeaponCaption.Of("RPG"), line);
    }

    [Fact]
    public void A_death_by_ones_own_shot_names_the_weapon_in_hand()
    {
        using var match = new MatchHarness(1, nicknames: ["Ann"]);
        var ann = match[0];
        match.Service.StepSeconds(1f);
        var own = MatchHarness.Manager(ann)!.player!;
        var weapons = own.GetComponent<WeaponManager>()!;
        MatchHarness.Do(ann, () => weapons.AddWeapon(AK47));
        match.Service.StepSeconds(0.5f);
        // The line below is expected to name the weapon in hand, so the switch to the AK47 must
        // have happened before the death.
        Assert.Equal(AK47, weapons.current_local_weapon);

        // The damage carries Ann's own nickname, which makes it her own shot, and 150 kills in one
        // call.
        MatchHarness.Do(ann, () => own.GetComponent<PlayerManager>()!.TakeDamage(150f, "Ann"));
        var line = FindObject.Find(MatchHarness.Hud(ann)!.respawn_panel!, PlayerCanvasTemplate.KillerTextName)!.GetComponent<Text>()!.Value;
        Assert.Equal("You killed yourself with the " + WeaponCaption.Of(weapons.weapons[AK47].SceneObject.Name), line);
    }

    /// <summary>
    /// The second argument is the local player's name. A killer equal to it gives the "You killed
    /// yourself" wording, DisplayNames.Explosion gives a line without a coloured name, and a null
    /// weapon drops the "with the" part.
    /// </summary>
    [Theory]
    [InlineData("Bob", "Ann", "AK-47", "Killed by <color=red>Bob</color> with the AK-47")]
    [InlineData("Bob", "Ann", null, "Killed by <color=red>Bob</color>")]
    [InlineData("Ann", "Ann", "RPG", "You killed yourself with the RPG")]
    [InlineData(DisplayNames.Explosion, "Ann", null, "Killed by an explosion")]
    public void The_killer_line_names_who_and_with_what(string killer, string self, string? weapon, string expected) =>
        Assert.Equal(expected, HudFeedback.KillerLine(killer, self, weapon));

    [Fact]
    public void The_killer_line_shows_a_name_as_typed()
    {
        var line = HudFeedback.KillerLine("<b>Eve", "Ann", null);
        Assert.Contains(DisplayNames.Markup("<b>Eve"), line, StringComparison.Ordinal);
        // Shows that Markup really changes this name. If it returned the name untouched, the check
        // above would also pass for a raw tag.
        Assert.NotEqual("<b>Eve", DisplayNames.Markup("<b>Eve"));
    }

    [Fact]
    public void Switching_weapons_shows_the_name_for_a_moment_and_a_new_character_announces_nothing()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        // The character has just spawned with its first weapon, and that must not count as a
        // switch.
        match.Service.Step(2);
        Assert.False(Shown(world, PlayerCanvasTemplate.WeaponNameName));

        var weapons = MatchHarness.Manager(world)!.player!.GetComponent<WeaponManager>()!;
        MatchHarness.Do(world, () => weapons.AddWeapon(AK47));
        match.Service.Step(1);
        Assert.True(Shown(world, PlayerCanvasTemplate.WeaponNameName));
        Assert.Equal("AK-47", FindObject.Find(world.FindWithTag(Tags.PlayerCanvas)!, PlayerCanvasTemplate.WeaponNameName)!.GetComponent<Text>()!.Value);

        match.Service.StepSeconds(HudFeedback.WeaponNameTime + 0.05f);
        Assert.False(Shown(world, PlayerCanvasTemplate.WeaponNameName));
    }

    [Fact]
    public void Driving_hides_the_crosshair_ammunition_and_markers_and_leaving_brings_them_back()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var id = CarWorld.Spawn(match, new Vector3(0f, 0f, 7f));
        Assert.True(Shown(world, PlayerCanvasTemplate.CrosshairName));
        Assert.True(Shown(world, PlayerCanvasTemplate.AmmoPanelName));

        CarWorld.Enter(match, world, id);
        match.Service.Step(2);
        Assert.True(Shown(world, HudNames.LeaveCar));
        Assert.False(Shown(world, PlayerCanvasTemplate.CrosshairName));
        Assert.False(Shown(world, PlayerCanvasTemplate.AmmoPanelName));
        // Asks for the marker directly, as a hit would, to show that driving suppresses new
        // markers and does not merely hide one already up.
        MatchHarness.Do(world, () => HudFeedback.Instance!.ShowHit(kill: false));
        Assert.False(Shown(world, PlayerCanvasTemplate.HitMarkerName));

        Assert.True(CarWorld.Click(world, HudNames.LeaveCar));
        match.Service.Step(2);
        Assert.True(Shown(world, PlayerCanvasTemplate.CrosshairName));
        Assert.True(Shown(world, PlayerCanvasTemplate.AmmoPanelName));
    }

    [Fact]
    public void The_scope_keeps_the_chat_off_its_lens_and_brings_back_only_what_it_hid()
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var canvas = world.FindWithTag(Tags.PlayerCanvas)!;
        var scope = FindObject.Find(canvas, HudNames.SniperPanel)!;
        var input = FindObject.Find(canvas, PlayerCanvasTemplate.ChatInputName)!;
        // The test closes the chat input itself before the scope opens, so that input must still
        // be closed after the scope has gone.
        MatchHarness.Do(world, () => input.SetActive(false));

        // The panel is switched on directly, without a sniper rifle, and the HUD has to notice it
        // on the next step.
        MatchHarness.Do(world, () => scope.SetActive(true));
        match.Service.Step(1);
        Assert.False(Shown(world, PlayerCanvasTemplate.ChatName));
        Assert.False(Shown(world, PlayerCanvasTemplate.CrosshairName));

        MatchHarness.Do(world, () => scope.SetActive(false));
        match.Service.Step(1);
        Assert.True(Shown(world, PlayerCanvasTemplate.ChatName));
        Assert.True(Shown(world, PlayerCanvasTemplate.CrosshairName));
        // ActiveSelf reads the input's own switch, so the result does not depend on whether its
        // parents are shown.
        Assert.False(input.ActiveSelf);
    }
}
