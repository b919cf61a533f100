using System.Numerics;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>
/// Steady fire at a wall allocates nothing once the shots' effects have warmed up: impacts come back from the
/// world's pool, flashes and tracers are fixed pools, the calls reuse their boxed arguments, the ends of a shot and
/// of a reload are wake times and the HUD's texts are kept. The RPG's rockets and the launcher's rounds come back
/// from the pool too, their bodies kept.
/// </summary>
public sealed class FiringAllocationTests
{
    private const int Reserve = 500;

    // Warm-up and measured frames: long enough for the slowest weapon, the RPG (one round a clip), to fire and reload
    // several times and for its pool of rockets to reach the number of copies steady fire keeps in use.
    private const int Measured = 1800;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Firing_and_reloading_at_a_wall_frame_after_frame_allocates_nothing(int index)
    {
        using var range = new FiringRange();
        var weapon = range.Select(index, reserve: Reserve, keepSpread: true);
        range.Target(new Vector3(20f, 1.5f, 12f));
        range.HoldFire();
        for (var i = 0; i < Measured; i++)
        {
            TopUp(weapon);
            range.Step();
        }

        var (shots, reloads, allocated, allocating) = (0, 0, 0L, 0);
        for (var i = 0; i < Measured; i++)
        {
            TopUp(weapon);
            var (clip, lines) = (weapon.AMMO_IN_CLIP, range.Character.Log.Entries.Count);
            var before = GC.GetAllocatedBytesForCurrentThread();
            range.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            shots += weapon.AMMO_IN_CLIP < clip ? 1 : 0;
            reloads += weapon.AMMO_IN_CLIP > clip ? 1 : 0;

            // A reload's start writes "StartReload" to the log, and a log line is a string and an entry; that frame
            // is left out. Every other frame counts.
            if (range.Character.Log.Entries.Count == lines && bytes > 0)
            {
                allocated += bytes;
                allocating++;
            }
        }

        Assert.True(shots > 5 && reloads > 0, $"{shots} shots, {reloads} reloads");
        // Frames, not bytes: a thing made per shot or per reload shows in every such frame, while the runtime on a
        // loaded machine (a method compiled again, say) may now and then charge one frame a few bytes of its own.
        Assert.True(allocating <= 2, $"weapon {index}: {allocating} of {Measured} frames allocated ({allocated} B) over {shots} shots and {reloads} reloads");
    }

    // The ammunition counter makes a text the first time it shows a clip and reserve pair: with the reserve kept
    // full (as after a pick-up) the pairs repeat, and what is measured is the shooting itself.
    private static void TopUp(Game.Weapons.Weapon weapon) => weapon.HAS_AMMO = Reserve;
}
