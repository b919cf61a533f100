/*
 * Compares the WeaponManager of a character on its owner's client with the copy of that character
 * on a second client, matched by network view id. Match has to run first: it unlocks the
 * launchers, respawns both characters and waits, so managers fetched afterwards belong to the new
 * characters. The tests then act on the owner, step the service that both clients share so that
 * updates can travel, and read selection, flame, mirrored shots or camouflage on the copy. Where
 * timing matters they also set the attack rate on both sides.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>What the other clients' copies of a character show of its weapons.</summary>
public sealed class WeaponReplicationTests
{
    private const int M4A1 = 1;
    private const int FlameThrower = 8;

    /// <summary>
    /// The optional callback runs on each client before its respawn, so the values it stores are
    /// already there when the new character appears.
    /// </summary>
    private static MatchHarness Match(Action<World>? store = null)
    {
        var match = new MatchHarness(2, nicknames: ["Owner", "Viewer"]);
        foreach (var world in match.Service.Clients)
        {
            world.Store.SetInt(StoreKeys.MachineGun, 1);
            world.Store.SetInt(StoreKeys.FlameThrower, 1);
            world.Store.SetInt(StoreKeys.GrenadeLauncher, 1);
            store?.Invoke(world);
            MatchHarness.Do(world, () => MatchHarness.Manager(world)!.Respawn(0f));
        }

        // Ready only when each client sees both characters and its own carries eleven weapons. The
        // null-conditional chain makes a player that is missing during the respawn count as not
        // ready instead of throwing.
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 2 && MatchHarness.Manager(w)!.player?.GetComponent<WeaponManager>()?.weapons.Length == 11), "characters respawned");
        match.Service.StepSeconds(0.5f);
        return match;
    }

    private static WeaponManager Owner(MatchHarness match) => MatchHarness.Manager(match[0])!.player!.GetComponent<WeaponManager>()!;

    /// <summary>
    /// The view id is the same on both clients, which is what ties the copy to its owner. Call it
    /// after the respawn, or the id belongs to the earlier character.
    /// </summary>
    private static WeaponManager CopyOnViewer(MatchHarness match)
    {
        var id = NetworkView.Get(Owner(match))!.ViewId;
        return match[1].Network.FindView(id)!.SceneObject.GetComponent<WeaponManager>()!;
    }

    [Fact]
    public void The_copy_shows_the_selected_weapon_and_repeated_ticks_change_nothing()
    {
        using var match = Match();
        var owner = Owner(match);
        MatchHarness.Do(match[0], () => owner.AddWeapon(M4A1));
        match.Service.StepSeconds(0.3f);

        var copy = CopyOnViewer(match);
        Assert.Equal(M4A1, copy.current_network_weapon);
        for (var i = 0; i < copy.weapons.Length; i++)
        {
            Assert.Equal(i == M4A1, copy.weapons[i].SceneObject.ActiveSelf);
        }

        // A weapon the copy shows keeps its own state across ticks: a repeated index must not re-select it.
        copy.weapons[M4A1].SceneObject.SetActive(false);
        match.Service.StepSeconds(0.5f);
        Assert.False(copy.weapons[M4A1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_owner_firing_the_flame_thrower_lights_the_copys_flame_and_releasing_puts_it_out()
    {
        using var match = Match();
        var owner = Owner(match);
        MatchHarness.Do(match[0], () => owner.AddWeapon(FlameThrower));
        match[0].Input.PressButton(InputNames.Fire);
        match.Service.StepSeconds(0.5f);
        var copy = CopyOnViewer(match);
        var lit = 0;
        // One lit frame in the window is enough here; how steadily the flame burns is measured by
        // the theory below.
        for (var frame = 0; frame < 25; frame++)
        {
            match.Service.Step(1);
            lit += copy.FlameThrowerFlame!.ActiveSelf ? 1 : 0;
        }

        Assert.True(lit > 0);
        match[0].Input.ReleaseButton(InputNames.Fire);
        match.Service.StepSeconds(0.4f);
        Assert.False(copy.FlameThrowerFlame!.ActiveSelf);
    }

    [Theory]
    [InlineData(FlameThrower, 0.06f)]
    [InlineData(M4A1, 0.1f)]
    public void While_the_owner_keeps_firing_the_copy_stays_lit_and_replays_nearly_every_shot(int weapon, float rate)
    {
        using var match = Match();
        var owner = Owner(match);
        var copy = CopyOnViewer(match);
        MatchHarness.Do(match[0], () => owner.AddWeapon(weapon));
        // Both sides get the same rate because the copy paces its replays by its own ATTACK_RATE.
        // The clip of 1000 keeps a reload from interrupting the burst.
        foreach (var side in new[] { owner, copy })
        {
            side.weapons[weapon].ATTACK_RATE = rate;
            side.weapons[weapon].CLIP_SIZE = 1000;
            side.weapons[weapon].AMMO_IN_CLIP = 1000;
        }

        match[0].Input.PressButton(InputNames.Fire);
        match.Service.StepSeconds(0.5f);
        // Shots are counted as the drop in the clip over the window: 975 now and 945 at the end
        // would make 30.
        var ownerShots = owner.weapons[weapon].AMMO_IN_CLIP;
        // The previous state starts from the copy's current flag, so an attack already under way
        // is not counted as a new one.
        var (lit, frames, mirrored, was) = (0, 150, 0, copy.network_local_attack);
        for (var frame = 0; frame < frames; frame++)
        {
            match.Service.Step(1);
            lit += copy.FlameThrowerFlame!.ActiveSelf ? 1 : 0;
            // Counts rising edges only: false, true, true, false, true makes two shots.
            mirrored += copy.network_local_attack && !was ? 1 : 0;
            was = copy.network_local_attack;
        }

        ownerShots -= owner.weapons[weapon].AMMO_IN_CLIP;
        if (weapon == FlameThrower)
        {
            // Of 150 frames at least 143 must be lit, which leaves room for a few gaps but not for
            // flicker between shots.
            Assert.True(lit >= frames * 0.95f, $"the copy's flame lit {lit} of {frames} frames");
        }

        // For 50 owner shots this accepts 45 to 51. The extra one allows for a shot fired just
        // before the window that shows on the copy inside it.
        Assert.InRange(mirrored, ownerShots * 0.9f, ownerShots + 1f);
    }

    [Fact]
    public void The_copy_replays_at_most_one_shot_per_its_own_attack_interval()
    {
        using var match = Match();
        var owner = Owner(match);
        MatchHarness.Do(match[0], () => owner.AddWeapon(M4A1));
        owner.weapons[M4A1].ATTACK_RATE = 0.35f;
        owner.weapons[M4A1].HAS_AMMO = 300;
        var copy = CopyOnViewer(match);
        // The copy needs the same rate as the owner, as its own interval is the limit under test.
        copy.weapons[M4A1].ATTACK_RATE = 0.35f;

        match[0].Input.PressButton(InputNames.Fire);
        var shots = new List<float>();
        var was = false;
        for (var frame = 0; frame < 150; frame++)
        {
            match.Service.Step(1);
            if (copy.network_local_attack && !was)
            {
                // Stamped with the viewer's fixed time, the clock of the client that replays the
                // shots.
                shots.Add(match[1].Time.FixedTime);
            }

            was = copy.network_local_attack;
        }

        // With too few shots the loop below would compare little or nothing and still pass.
        Assert.True(shots.Count >= 4, $"{shots.Count} mirrored shots in 3 s");
        for (var i = 1; i < shots.Count; i++)
        {
            // The small allowance absorbs float rounding in the difference of two times.
            Assert.True(shots[i] - shots[i - 1] >= 0.35f - 1e-4f, $"shots {shots[i - 1]} and {shots[i]}");
        }
    }

    [Fact]
    public void The_owners_camouflage_reaches_the_copy_which_wears_it_only_when_its_own_store_asks()
    {
        const string camo = "Camo Gold";
        // The key is written on both clients, so the copy's plain look further down is not caused
        // by the viewer lacking it.
        using var match = Match(world => world.Store.SetString(ApplyCamoInGame.KeyPrefix + "M4A1", camo));
        var owner = Owner(match);
        MatchHarness.Do(match[0], () => owner.AddWeapon(M4A1));
        match.Service.StepSeconds(0.3f);

        Assert.Equal(camo, owner.weapons[M4A1].GetComponent<ApplyCamoInGame>()!.curCamo);
        Assert.All(Parts(owner.weapons[M4A1]), r => Assert.Equal(camo, r.Material?.Name));
        var copy = CopyOnViewer(match);
        // The camouflage name reaches the copy even while its materials stay as they were;
        // receiving it and wearing it are separate steps.
        Assert.Equal(camo, copy.weapons[M4A1].GetComponent<ApplyCamoInGame>()!.curCamo);
        Assert.All(Parts(copy.weapons[M4A1]), r => Assert.NotEqual(camo, r.Material?.Name));

        // The viewer opts in under the name of the character's object, not the weapon's.
        match[1].Store.SetString(ApplyCamoInGame.KeyPrefix + copy.SceneObject.Name, "on");
        match.Service.StepSeconds(0.3f);
        Assert.All(Parts(copy.weapons[M4A1]), r => Assert.Equal(camo, r.Material?.Name));
    }

    /// <summary>
    /// Looks at direct children only and skips those without a renderer.
    /// </summary>
    private static List<MeshRenderer> Parts(Weapon weapon)
    {
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < weapon.Transform.ChildCount; i++)
        {
            if (weapon.Transform.GetChild(i).SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                parts.Add(renderer);
            }
        }

        // Assert.All passes on an empty list, so a weapon without parts would make the camouflage
        // checks meaningless.
        Assert.NotEmpty(parts);
        return parts;
    }
}
