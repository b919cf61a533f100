/*
 * Covers the firing rules of a single offline character: shot timing, aiming, reloading, changing
 * weapons, and what a ray leaves on bodies and scenery. Each test builds its own FiringRange,
 * selects a weapon with a full clip and usually no reserve, overrides the values it depends on,
 * then drives the input frame by frame. Select resets ammunition and spread, so overrides have to
 * come after it. A default frame is 0.02 s, which is how the tests turn seconds into frame counts.
 */
using System.Numerics;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.Weapons;

public sealed class FiringTests
{
    /// <summary>
    /// Indices into WeaponManager.weapons, valid because FiringRange unlocks the optional weapons;
    /// index 0 is the gravity gun.
    /// </summary>
    private const int M4A1 = 1;
    private const int Shotgun = 3;
    private const int FlameThrower = 8;

    [Fact]
    public void Holding_fire_shoots_once_per_attack_interval_and_each_shot_takes_one_bullet()
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1);

        // 0.21 s is 10.5 frames of 0.02 s: a shot every 11 frames, whatever the rounding of the fixed clock.
        m4.ATTACK_RATE = 0.21f;
        range.HoldFire();
        range.Step(50);
        // Shots fall on frames 1, 12, 23, 34 and 45 of the 50, so five bullets are gone.
        Assert.Equal(m4.CLIP_SIZE - 5, m4.AMMO_IN_CLIP);
        Assert.True(range.Character.Controller.aiming);

        range.ReleaseFire();
        range.Step();
        Assert.False(range.Weapons.attack);
        Assert.False(range.Character.Controller.aiming);
    }

    /// <summary>
    /// An odd number of presses leaves aiming on and an even number off. Firing aims for as long as
    /// it is held, then gives way to the toggle: with no press, aiming ends on release, and with
    /// three it stays.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(3, true, true)]
    public void The_aim_toggle_lasts_through_frames_and_through_firing(int aimPresses, bool fireAndRelease, bool expected)
    {
        using var range = new FiringRange();
        range.Select(M4A1);
        for (var i = 0; i < aimPresses; i++)
        {
            range.Press(InputNames.Aim);
        }

        range.Step(10);
        if (fireAndRelease)
        {
            range.HoldFire();
            range.Step(5);
            Assert.True(range.Character.Controller.IS_AIMING);
            range.ReleaseFire();
        }

        range.Step(10);
        Assert.Equal(expected, range.Character.Controller.IS_AIMING);
    }

    /// <summary>
    /// The expected steps are the rate divided by the 0.02 s physics step, rounded up: 0.35 s is
    /// 17.5 steps and becomes 18, 0.3 s is exactly 15. The frame rate must not change the result,
    /// whether frames are longer or shorter than a step.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 15, 50)]
    [InlineData(0.3f, 15, 60)]
    [InlineData(0.1f, 5, 144)]
    [InlineData(0.06f, 3, 50)]
    [InlineData(0.35f, 18, 60)]
    [InlineData(0.21f, 11, 50)]
    public void Shot_intervals_are_whole_physics_steps_every_time(float rate, int steps, int fps)
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1);
        m4.ATTACK_RATE = rate;
        // The clip outlasts the 40 shots, so no reload or dropped weapon breaks the series.
        m4.CLIP_SIZE = 200;
        m4.AMMO_IN_CLIP = 200;
        // Lets the clock run on before the first shot, so the intervals are not measured only from
        // near time zero.
        range.Step(400);
        range.HoldFire();
        var shotAt = new List<int>();
        var ammo = m4.AMMO_IN_CLIP;
        while (shotAt.Count < 40)
        {
            range.World.Step(1, 1f / fps);
            if (m4.AMMO_IN_CLIP != ammo)
            {
                ammo = m4.AMMO_IN_CLIP;
                // The shot is noted as a number of physics steps; rounding removes the float error
                // of the division.
                shotAt.Add((int)MathF.Round(range.World.Time.FixedTime / range.World.Time.FixedDeltaTime));
            }
        }

        // 40 shots give 39 intervals, and a single one that is a step off would add a second value
        // to the list.
        var intervals = shotAt.Zip(shotAt.Skip(1), (a, b) => b - a).Distinct().ToList();
        Assert.Equal([steps], intervals);
    }

    /// <summary>
    /// Nothing is selected here, so the character still holds weapon 0.
    /// </summary>
    [Fact]
    public void With_the_gravity_gun_selected_holding_fire_only_aims()
    {
        using var range = new FiringRange();
        range.HoldFire();
        range.Step(30);
        Assert.Equal(0, range.Weapons.current_weapon);
        Assert.False(range.Weapons.attack);
        Assert.True(range.Character.Controller.IS_AIMING);
        Assert.Equal(0, range.CountSurfaceImpacts());
    }

    [Fact]
    public void The_last_bullet_drops_the_weapon_and_selecting_it_again_fires_nothing()
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1);
        // Select left the reserve at 0, so this is the very last bullet; with a reserve the weapon
        // would reload instead.
        m4.AMMO_IN_CLIP = 1;
        range.Shoot();
        Assert.False(range.Weapons.has_weapons[M4A1]);
        Assert.Equal(0, range.Weapons.current_weapon);

        // Stepping on from index 0 reaches the rifle even though it is no longer owned.
        range.Press(InputNames.NextWeapon);
        Assert.Equal(M4A1, range.Weapons.current_weapon);
        range.HoldFire();
        range.Step(60);
        Assert.Equal(0, m4.AMMO_IN_CLIP);
        Assert.False(range.Weapons.attack);
    }

    /// <summary>
    /// The reload moves the smaller of the free space and the reserve: from 10 in a clip of 30, a
    /// reserve of 5 gives 15 and 0, and a reserve of 60 gives 30 and 40. The first two rows must
    /// not start a reload at all.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 30, 60)]
    [InlineData(10, 0, 10, 0)]
    [InlineData(10, 5, 15, 0)]
    [InlineData(10, 60, 30, 40)]
    public void Reload_fills_the_clip_from_the_reserve_and_does_nothing_when_full_or_without_a_reserve(int inClip, int reserve, int clipAfter, int reserveAfter)
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1, reserve);
        m4.AMMO_IN_CLIP = inClip;
        range.Press(InputNames.Reload);
        Assert.Equal(inClip != m4.CLIP_SIZE && reserve > 0, range.Weapons.reload);
        // Runs the whole reload time in frames, plus ten to spare.
        range.Step((int)(m4.RELOAD_RATE / 0.02f) + 10);
        Assert.Equal(clipAfter, m4.AMMO_IN_CLIP);
        Assert.Equal(reserveAfter, m4.HAS_AMMO);
        Assert.False(range.Weapons.reload);
    }

    [Fact]
    public void An_empty_clip_reloads_by_itself_once_the_last_shot_interval_has_passed_and_only_once()
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1, reserve: 100);
        m4.AMMO_IN_CLIP = 1;
        m4.ATTACK_RATE = 0.5f;
        m4.RELOAD_RATE = 1f;
        var shotAt = range.World.Time.FixedTime;
        range.Shoot();
        // Shoot takes 2 frames, so 22 have passed, short of the 25 that make up the 0.5 s
        // interval; the 6 below bring it to 28.
        range.Step(20);
        Assert.False(range.Weapons.reload);

        range.Step(6);
        Assert.True(range.Weapons.reload);
        Assert.Equal(shotAt + 0.5f + m4.RELOAD_RATE, m4.NEXT_RELOAD_EVENT, 0.05f);
        // The reload lasts 50 frames, so 60 more finish it and leave time for a second one to show
        // in the log.
        range.Step(60);
        Assert.Equal(m4.CLIP_SIZE, m4.AMMO_IN_CLIP);
        Assert.Equal(100 - m4.CLIP_SIZE, m4.HAS_AMMO);
        Assert.Equal(1, range.Character.Log.Entries.Count(e => e.Message == "StartReload"));
    }

    [Fact]
    public void Switching_weapons_during_a_reload_refills_the_newly_selected_weapon()
    {
        using var range = new FiringRange();
        var shotgun = range.Select(Shotgun, reserve: 20);
        shotgun.AMMO_IN_CLIP = 2;
        var m4 = range.Select(M4A1, reserve: 90);
        m4.AMMO_IN_CLIP = 5;
        range.Press(InputNames.Reload);
        Assert.True(range.Weapons.reload);
        // The reload started on the rifle ends on whichever weapon is selected by then: the rifle
        // keeps 5 and 90, while the shotgun fills up from its own reserve.
        range.Do(() => range.Weapons.ChangeWeapon(Shotgun));
        range.Step(100);
        Assert.Equal(5, m4.AMMO_IN_CLIP);
        Assert.Equal(90, m4.HAS_AMMO);
        Assert.Equal(shotgun.CLIP_SIZE, shotgun.AMMO_IN_CLIP);
        Assert.Equal(20 - (shotgun.CLIP_SIZE - 2), shotgun.HAS_AMMO);
    }

    [Fact]
    public void Next_weapon_walks_the_whole_list_picked_up_or_not_and_wraps_to_the_gravity_gun()
    {
        using var range = new FiringRange();
        var count = range.Weapons.weapons.Length;
        for (var i = 1; i <= count; i++)
        {
            range.Press(InputNames.NextWeapon);
            // The modulo covers the wrap: the press numbered count lands on 0 again.
            Assert.Equal(i % count, range.Weapons.current_weapon);
        }

        // With a list of one, the next weapon is the same one, and the index must stay within the
        // shortened array.
        range.Weapons.weapons = [range.Weapons.weapons[0]];
        range.Press(InputNames.NextWeapon);
        Assert.Equal(0, range.Weapons.current_weapon);
    }

    /// <summary>
    /// The ray starts 4 units behind the shooter and runs through the body. The rifle leaves one
    /// blood effect and 100 health, whereas the shotgun's three rays take 14 each, leaving 58, and
    /// show blood three times.
    /// </summary>
    [Theory]
    [InlineData(M4A1, 100f)]
    [InlineData(Shotgun, 100f - (3 * 14f))]
    public void A_rifle_ray_through_the_shooter_shows_blood_only_while_spread_rays_hurt_the_shooter(int weapon, float hpAfter)
    {
        using var range = new FiringRange();
        range.Select(weapon);
        range.Weapons.weapons[weapon].damage = weapon == Shotgun ? 14f : 30f;
        range.Aim(new Vector3(0f, 1f, -4f), Vector3.UnitZ);
        range.Shoot();
        Assert.Equal(hpAfter, range.Character.Health.current_hp, 3);
        Assert.Equal(weapon == Shotgun ? 3 : 1, range.Count(ShotEffects.BloodParticle));
        Assert.Equal(0, range.CountSurfaceImpacts());
    }

    /// <summary>
    /// The rifle's reach ends between 900 and 1100 units. The shotgun, its spread removed by
    /// Select, puts all three rays on the target, so three impacts are counted.
    /// </summary>
    [Theory]
    [InlineData(M4A1, 30f, 1)]
    [InlineData(M4A1, 900f, 1)]
    [InlineData(M4A1, 1100f, 0)]
    [InlineData(Shotgun, 30f, 3)]
    [InlineData(FlameThrower, 5f, 0)]
    [InlineData(FlameThrower, 9f, 0)]
    public void Shots_at_scenery_leave_an_impact_within_range_and_the_flame_leaves_none(int weapon, float distance, int impacts)
    {
        using var range = new FiringRange();
        range.Select(weapon);
        var from = new Vector3(20f, 1.5f, 0f);
        range.Target(from + new Vector3(0f, 0f, distance));
        range.Aim(from, Vector3.UnitZ);
        range.Shoot();
        // The target is a bare built part: a hard surface.
        Assert.Equal(impacts, range.Count(Game.Weapons.Impacts.ImpactSurfaces.StoneParticle));
        Assert.Equal(impacts, range.CountSurfaceImpacts());
        Assert.Equal(0, range.Count(ShotEffects.BloodParticle));
    }

    [Fact]
    public void The_flame_shows_without_a_gap_while_the_flame_thrower_fires_and_goes_when_fire_is_released()
    {
        using var range = new FiringRange();
        var flame = range.Weapons.FlameThrowerFlame!;
        range.Select(FlameThrower, reserve: 100);
        Assert.False(flame.ActiveSelf);
        range.HoldFire();
        // Two frames let the flame come on before each of the next 20 is checked for a gap.
        range.Step(2);
        for (var frame = 0; frame < 20; frame++)
        {
            range.Step();
            Assert.True(flame.ActiveSelf, $"frame {frame}");
        }

        range.ReleaseFire();
        range.Step(2);
        Assert.False(flame.ActiveSelf);
    }
}
