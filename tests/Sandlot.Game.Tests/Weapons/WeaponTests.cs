/*
 * Checks ammunition, timers and weapon selection at three scales: a bare Weapon in a small test
 * world, an offline character with its full WeaponManager, and two-client matches where a copy
 * stands beside its owner. The bare weapons live in a world held by the class, while the other
 * tests build and dispose their own. Selection changes and HUD reads need the right world entered
 * first, which Do and BulletsText handle for the offline character and MatchHarness.Do for a
 * match.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so this world is never shared
    /// between tests.
    /// </summary>
    private readonly TestWorld _test = new("weapon");

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The weapon has no manager or character around it, so only its own fields and the world's
    /// clock are in play.
    /// </summary>
    private Weapon BareWeapon(out World world)
    {
        world = _test.World;
        return new SceneObject(world, "Weapon").AddComponent<Weapon>();
    }

    /// <summary>
    /// Empty means zero or less, while full means exactly equal: 31 rounds in a clip of 30 are
    /// neither, and a clip of size 0 holding 0 is both.
    /// </summary>
    [Theory]
    [InlineData(30, 0, true, false)]
    [InlineData(30, -1, true, false)]
    [InlineData(30, 1, false, false)]
    [InlineData(30, 29, false, false)]
    [InlineData(30, 30, false, true)]
    [InlineData(30, 31, false, false)]
    [InlineData(0, 0, true, true)]
    public void The_clip_reads_empty_at_zero_or_less_and_full_only_at_its_exact_size(int size, int inClip, bool empty, bool full)
    {
        var weapon = BareWeapon(out _);
        weapon.CLIP_SIZE = size;
        weapon.AMMO_IN_CLIP = inClip;
        Assert.Equal(empty, weapon.CLIP_EMPTY);
        Assert.Equal(full, weapon.CLIP_FULL);
    }

    /// <summary>
    /// A step is 0.02 s, so 0.21 s is 10.5 steps and rounds up to 11, while 0.3 s must stay at 15
    /// and not slip to 16 through float error. The two large rows, 3600 s and about 18000 s, sit
    /// where floats are spaced much more coarsely.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 15)]
    [InlineData(0.21f, 11)]
    [InlineData(0.06f, 3)]
    [InlineData(0.02f * 180_000, 180_000)]
    [InlineData(0.02f * 900_001, 900_001)]
    public void A_span_in_seconds_counts_as_the_first_whole_step_at_or_after_it_even_far_into_a_match(float seconds, long steps)
    {
        BareWeapon(out var world);
        Assert.Equal(steps, FixedSteps.ToSteps(world, seconds));
        // BareWeapon does not step the world, so a deadline set from now must convert back to the
        // same number of steps.
        Assert.Equal(steps, FixedSteps.ToSteps(world, FixedSteps.After(world, seconds)));
    }

    [Fact]
    public void A_new_weapon_is_neither_attacking_nor_reloading_and_its_timers_run_on_fixed_step_time()
    {
        var weapon = BareWeapon(out var world);
        Assert.Equal(0.35f, weapon.ATTACK_RATE);
        Assert.Equal(1f, weapon.RELOAD_RATE);
        Assert.Equal(0f, weapon.NEXT_ATTACK_EVENT);
        Assert.Equal(0f, weapon.NEXT_RELOAD_EVENT);
        // Both deadlines are 0 here, and that must not read as pending, not even before the first
        // step.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(weapon.IS_ATTACKING);
            Assert.False(weapon.IS_RELOADING);
            world.Step(1);
        }

        // The deadlines lie 0.35 s and 1 s ahead. The checks fall at about 0.3 s with both
        // pending, 0.4 s with only the reload pending, and 1.1 s with both over.
        weapon.NEXT_ATTACK_EVENT = world.Time.FixedTime + weapon.ATTACK_RATE;
        weapon.NEXT_RELOAD_EVENT = world.Time.FixedTime + weapon.RELOAD_RATE;
        world.StepSeconds(0.3f);
        Assert.True(weapon.IS_ATTACKING);
        Assert.True(weapon.IS_RELOADING);
        world.StepSeconds(0.1f);
        Assert.False(weapon.IS_ATTACKING);
        Assert.True(weapon.IS_RELOADING);
        world.StepSeconds(0.7f);
        Assert.False(weapon.IS_RELOADING);
    }

    /// <summary>
    /// GuiManager.Instance is static, so the character's world must be entered before it is read.
    /// The text shows the clip first, then the reserve.
    /// </summary>
    private static string BulletsText(OfflineCharacter character)
    {
        using var scope = character.World.Enter();
        return GuiManager.Instance!.bullets_text!.Value;
    }

    private static void Do(OfflineCharacter character, Action action)
    {
        using var scope = character.World.Enter();
        action();
    }

    private static WeaponManager Weapons(OfflineCharacter character) => character.Root.GetComponent<WeaponManager>()!;

    [Fact]
    public void Picking_up_a_weapon_fills_an_empty_reserve_and_selects_it_and_picking_it_up_again_only_adds()
    {
        using var character = new OfflineCharacter();
        var manager = Weapons(character);
        var m4 = manager.weapons[1];
        Assert.Equal(0, m4.HAS_AMMO);
        Assert.Equal(0, manager.current_weapon);

        Do(character, () => manager.AddWeapon(1));
        Assert.True(manager.has_weapons[1]);
        // An empty reserve is filled with two clips of 30.
        Assert.Equal(60, m4.HAS_AMMO);
        Assert.Equal(1, manager.current_weapon);
        Assert.Equal("30/60", BulletsText(character));

        // Switching away first is what shows that a repeated pick-up adds 60 rounds but does not
        // select the weapon again.
        Do(character, () => manager.ChangeWeapon(0));
        Do(character, () => manager.AddWeapon(1));
        Assert.Equal(120, m4.HAS_AMMO);
        Assert.Equal(0, manager.current_weapon);

        Do(character, () => manager.ChangeWeapon(1));
        Do(character, () => manager.AddWeapon(1));
        Assert.Equal(180, m4.HAS_AMMO);
        // Picking up the weapon in hand must refresh the counter although the selection does not
        // change.
        Assert.Equal("30/180", BulletsText(character));
    }

    [Fact]
    public void A_first_pick_up_of_a_weapon_that_still_has_a_reserve_keeps_the_reserve()
    {
        using var character = new OfflineCharacter();
        var manager = Weapons(character);
        var shotgun = manager.weapons[3];
        // Only the reserve is set and not the has_weapons flag, so this is still a first pick-up:
        // it selects the weapon but leaves the 5 rounds.
        shotgun.HAS_AMMO = 5;
        Do(character, () => manager.AddWeapon(3));
        Assert.Equal(5, shotgun.HAS_AMMO);
        Assert.Equal(3, manager.current_weapon);
        Assert.Equal("8/5", BulletsText(character));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(7)]
    public void Changing_weapon_leaves_only_the_selected_one_active_and_shows_its_counts(int index)
    {
        using var character = new OfflineCharacter();
        var manager = Weapons(character);
        // Weapon 4 is in none of the rows, so each row, index 0 included, makes a real change.
        Do(character, () => manager.ChangeWeapon(4));
        manager.weapons[index].AMMO_IN_CLIP = 7;
        manager.weapons[index].HAS_AMMO = 21;

        Do(character, () => manager.ChangeWeapon(index));
        character.Step();

        Assert.Equal(index, manager.current_local_weapon);
        for (var i = 0; i < manager.weapons.Length; i++)
        {
            Assert.Equal(i == index, manager.weapons[i].SceneObject.ActiveSelf);
        }

        Assert.Equal("7/21", BulletsText(character));
    }

    /// <summary>
    /// With 2 and 5 picked up, asking for 3 passes over 4 and gives 5, asking for 2 gives 2 itself,
    /// and asking for 6 finds nothing up to the end and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(6, 0)]
    [InlineData(10, 0)]
    public void The_current_weapon_search_goes_on_to_the_next_picked_up_index_and_wraps_to_zero(int asked, int expected)
    {
        using var character = new OfflineCharacter();
        var manager = Weapons(character);
        manager.has_weapons[2] = true;
        manager.has_weapons[5] = true;
        Assert.Equal(expected, manager.GetCurrentWeapon(asked));
    }

    [Fact]
    public void A_copy_changes_its_network_selection_and_leaves_its_clients_counter_alone()
    {
        using var match = new MatchHarness(2);
        var ownerView = NetworkView.Get(MatchHarness.Manager(match[0])!.player!)!;
        var copy = match[1].Network.FindView(ownerView.ViewId)!.SceneObject.GetComponent<WeaponManager>()!;
        var counter = MatchHarness.Hud(match[1])!.bullets_text!;
        // Read before the change, as the copy must leave whatever this client's own counter shows
        // untouched.
        var shown = counter.Value;

        MatchHarness.Do(match[1], () => copy.ChangeWeapon(9));

        Assert.Equal(9, copy.current_network_weapon);
        Assert.Equal(0, copy.current_local_weapon);
        // On a copy current_weapon follows the network selection, although the local one stays at
        // 0.
        Assert.Equal(9, copy.current_weapon);
        Assert.Equal("MachineGun", copy.weapons[copy.current_weapon].Name);
        Assert.Single(copy.weapons, w => w.SceneObject.ActiveSelf);
        Assert.Equal(shown, counter.Value);
    }

    [Fact]
    public void Death_clears_both_attack_flags_on_the_owner_and_on_the_copies()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Victim"]);
        var victim = MatchHarness.Manager(match[1])!.player!;
        var own = victim.GetComponent<WeaponManager>()!;
        var view = NetworkView.Get(victim)!;
        var copy = match[0].Network.FindView(view.ViewId)!.SceneObject.GetComponent<WeaponManager>()!;
        // All four flags are raised by hand, so finding them cleared can only be the effect of the
        // death.
        own.attack = true;
        own.network_attack = true;
        copy.attack = true;
        copy.network_attack = true;

        // With 50 health the single hit of 80 below is fatal. It is sent to all clients, so the
        // owner and the copy both process it.
        victim.GetComponent<Game.Player.PlayerManager>()!.current_hp = 50f;
        MatchHarness.Do(match[0], () => NetworkView.Get(copy)!.RPC(RpcNames.TakeDamage, RpcTarget.All, 80f, "Shooter"));
        match.Service.StepSeconds(0.5f);

        Assert.False(own.attack);
        Assert.False(own.network_attack);
        Assert.False(copy.attack);
        Assert.False(copy.network_attack);
    }
}
