/*
 * Fires single shots at props and launches projectiles, checking what they set off and who is
 * credited. The prop tests and the muzzle test use an offline FiringRange, while the launcher test
 * runs three networked clients in a MatchHarness. There, Unlock has to run before the shooter's
 * WeaponManager is fetched, because it respawns the characters. Rockets then finds the projectiles
 * in play in each world.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;
using Sandlot.Game.Weapons.Impacts;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>Shots at props and the two launchers: what a hit sets off, and how many projectiles each client gets.</summary>
public sealed class FiringAtPropsTests
{
    /// <summary>
    /// These are indices into WeaponManager.weapons and hold only with the optional weapons
    /// unlocked, which FiringRange and Unlock both see to.
    /// </summary>
    private const int M4A1 = 1;
    private const int Rpg = 4;
    private const int FlameThrower = 8;
    private const int GrenadeLauncher = 10;

    /// <summary>
    /// The barrel explodes under rifle and flame alike while the crate never does; the impact count
    /// depends on the weapon alone, 1 for the rifle and 0 for the flame.
    /// </summary>
    [Theory]
    [InlineData(M4A1, "Barrel", true, 1, ImpactSurfaces.MetalParticle)]
    [InlineData(M4A1, "Crate", false, 1, ImpactSurfaces.WoodParticle)]
    [InlineData(FlameThrower, "Barrel", true, 0, ImpactSurfaces.MetalParticle)]
    [InlineData(FlameThrower, "Crate", false, 0, ImpactSurfaces.WoodParticle)]
    public void A_shot_sets_off_only_an_explosive_prop_and_the_flame_leaves_no_impact(int weapon, string template, bool explodes, int impacts, string effect)
    {
        using var range = new FiringRange();
        range.Select(weapon);
        var from = new Vector3(20f, 1f, 0f);
        var prop = range.World.Instantiate(template, from + new Vector3(0f, 0f, 4f), Quaternion.Identity)!.GetComponent<Prop>()!;
        // A kinematic prop stays where it was placed during the two frames before the shot, so the
        // aim worked out from its position holds.
        prop.SetKinematic(true);
        range.Step(2);
        range.Aim(from, Vector3.Normalize(prop.Transform.Position + new Vector3(0f, 0.4f, 0f) - from));
        range.Shoot();

        Assert.Equal(explodes, prop.explode_setup.explode);
        // A barrel is metal and sparks; a crate is wood.
        Assert.Equal(impacts, range.Count(effect));
        // The sum over the surface kinds equals the count of the expected one, so no second impact
        // of another surface was left.
        Assert.Equal(impacts, range.CountSurfaceImpacts());
    }

    [Fact]
    public void A_shot_passes_through_a_trigger_zone_to_the_prop_behind_it()
    {
        using var range = new FiringRange();
        range.Select(M4A1);
        var from = new Vector3(20f, 1f, 0f);
        var prop = range.World.Instantiate("Barrel", from + new Vector3(0f, 0f, 6f), Quaternion.Identity)!.GetComponent<Prop>()!;
        prop.SetKinematic(true);
        // The zone stands halfway to the barrel and lies across the ray: the shot rises from y 1
        // to 1.4 over 6 units, so it crosses the zone's centre plane at about 1.2, inside a box
        // reaching from 0 to 2.
        var zone = range.Target(from + new Vector3(0f, 0f, 3f));
        zone.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger = true;
        range.Step(2);
        range.Aim(from, Vector3.Normalize(prop.Transform.Position + new Vector3(0f, 0.4f, 0f) - from));
        range.Shoot();

        Assert.True(prop.explode_setup.explode);
    }

    [Theory]
    [InlineData(Rpg, TemplateNames.Rocket)]
    [InlineData(GrenadeLauncher, TemplateNames.GrenadeLauncherAmmo)]
    public void A_launcher_shot_gives_every_client_exactly_one_projectile_credited_to_the_shooter(int weapon, string template)
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Bo", "Cy"]);
        Unlock(match);
        // Fetched after Unlock, since the respawn there gives the player a new character with its
        // own weapon list.
        var shooter = MatchHarness.Manager(match[0])!.player!.GetComponent<WeaponManager>()!;
        MatchHarness.Do(match[0], () => shooter.AddWeapon(weapon));

        // Two players may be given the same spawn point; the others step well clear of the shooter first, so on no
        // client does a body stand where the projectile starts (it would go off there at once).
        for (var i = 1; i < match.Service.Clients.Count; i++)
        {
            var other = MatchHarness.Manager(match[i])!.player!;
            // The second client moves 8 units along z and the third 16, so they also stay clear of
            // each other.
            var aside = new Vector3(0f, 0f, 8f * i);
            MatchHarness.Do(match[i], () => other.Transform.Position += aside);
        }

        // Half a second passes so that the moves reach the other clients' copies before the shot.
        match.Service.StepSeconds(0.5f);
        // Fire is held for one frame, giving one shot, and three more frames let the projectile
        // appear on the remote clients.
        match[0].Input.PressButton(InputNames.Fire);
        match.Service.Step(1);
        match[0].Input.ReleaseButton(InputNames.Fire);
        match.Service.Step(3);

        // Each client's own world is searched, so a missing copy or a doubled one fails on the
        // client where it happens.
        foreach (var world in match.Service.Clients)
        {
            var rockets = Rockets(world, template);
            Assert.Single(rockets);
            Assert.Equal("Ann", rockets[0].from_player_id);
        }
    }

    [Fact]
    public void The_shooters_own_rocket_leaves_the_muzzle_clear_of_the_shooter()
    {
        using var range = new FiringRange();
        // FiringRange swaps the character's rig for a plain camera; this test swaps them back,
        // because the path of the rocket from the real view past the shooter's body is what it
        // checks.
        range.Character.Health.camera!.SetActive(true);
        range.Camera.SetActive(false);
        range.Select(Rpg);
        range.Step(10);
        range.Shoot();
        var rocket = Rockets(range.World, TemplateNames.Rocket).Single();
        range.Step(15);

        // An unexploded rocket, full health and more than 5 units of distance together show that
        // it neither hit its shooter nor stuck at the muzzle.
        Assert.False(rocket.explode);
        Assert.Equal(100f, range.Character.Health.current_hp);
        Assert.True(Vector3.Distance(rocket.Transform.Position, range.Character.Root.Transform.Position) > 5f);
    }

    /// <summary>
    /// Scans the world's root objects for live copies of the template; the pattern drops objects
    /// without a Rocket as well as parked ones.
    /// </summary>
    private static List<Rocket> Rockets(World world, string template)
    {
        var found = new List<Rocket>();
        foreach (var root in world.Roots)
        {
            // Rounds kept parked in the pool are not in play.
            if (root.Name == template + "(Clone)" && !root.IsDestroying && root.GetComponent<Rocket>() is { IsParked: false } rocket)
            {
                found.Add(rocket);
            }
        }

        return found;
    }

    /// <summary>Launchers beyond the first eight weapons are unlocked per player; the characters respawn with them.</summary>
    private static void Unlock(MatchHarness match)
    {
        // The unlocks are written on every client before anyone respawns, as the new characters
        // take their weapon lists from them.
        foreach (var world in match.Service.Clients)
        {
            world.Store.SetInt(StoreKeys.GrenadeLauncher, 1);
            world.Store.SetInt(StoreKeys.FlameThrower, 1);
            world.Store.SetInt(StoreKeys.MachineGun, 1);
        }

        foreach (var world in match.Service.Clients)
        {
            MatchHarness.Do(world, () => MatchHarness.Manager(world)!.Respawn(0f));
        }

        // The player can be missing between the old character and the new one, so null counts as
        // not ready yet; a full list has 11 weapons.
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.Manager(w)!.player?.GetComponent<WeaponManager>()?.weapons.Length == 11), "every character respawned with every weapon");
        match.Service.StepSeconds(0.5f);
    }
}
