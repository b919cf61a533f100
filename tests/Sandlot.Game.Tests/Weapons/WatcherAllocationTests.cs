using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>
/// A client watching another player fire without pause allocates nothing once warmed up: the calls it receives decode
/// into reused arrays, boxes and names, and the impacts, rockets and grenades they start come back from its pool.
/// The shooter is not measured here: the in-memory transport copies every packet it sends, which a real client does
/// not (its own side of a shot is held to 0 B offline by <see cref="FiringAllocationTests"/>).
/// </summary>
public sealed class WatcherAllocationTests
{
    private const int M4A1 = 1;
    private const int Rpg = 4;
    private const int GrenadeLauncher = 10;
    private const int Frames = 1800;

    [Theory]
    [InlineData(M4A1)]
    [InlineData(Rpg)]
    [InlineData(GrenadeLauncher)]
    public void Steady_fire_seen_from_another_client_adds_no_allocating_frame_on_the_watcher(int index)
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Watcher"]);
        Unlock(match);
        var (shooter, watcher) = (match[0], match[1]);
        var weapons = AimAtGround(match, shooter, watcher);
        MatchHarness.Do(shooter, () => weapons.AddWeapon(index));
        var weapon = weapons.weapons[index];
        var watcherLog = match.Service.LogOf(watcher);

        // The same frames with the shooter standing still are the baseline: the watcher's own stream goes out through
        // the in-memory transport, which copies every packet it sends (a real client's transport does not), so only
        // what the shots add is measured.
        var idle = Measure(match, weapon, watcherLog);
        shooter.Input.PressButton(InputNames.Fire);
        for (var i = 0; i < Frames; i++)
        {
            weapon.HAS_AMMO = 500;
            match.Service.Step();
        }

        var calls = watcher.Network.RpcsReceived;
        var firing = Measure(match, weapon, watcherLog);
        calls = watcher.Network.RpcsReceived - calls;

        // The RPG fires one round a clip, so it sends the fewest calls.
        Assert.True(calls >= 5, $"the watcher received {calls} calls");
        Assert.False(weapons.SceneObject.IsDestroying, "the shooter kept its character");
        Assert.Empty(watcherLog.Entries.Where(e => e.Level >= Engine.Diagnostics.LogLevel.Error).Select(e => e.Message));
        // Frames, not bytes: what a received call or a shot makes shows in every such frame; the runtime may charge a
        // frame or two a few bytes of its own on a loaded machine.
        Assert.True(firing - idle <= 2, $"weapon {index}: {firing} of {Frames} watcher frames allocated over {calls} received calls, {idle} without them");
    }

    /// <summary>Frames of the watcher (the second client) that allocated, leaving out those that wrote a log line.</summary>
    private static int Measure(MatchHarness match, Weapon weapon, Engine.Diagnostics.MemoryLogSink watcherLog)
    {
        var bytes = new long[2];
        var allocating = 0;
        for (var i = 0; i < Frames; i++)
        {
            weapon.HAS_AMMO = 500;
            var lines = watcherLog.Entries.Count;
            match.Service.StepMeasuring(bytes);
            allocating += bytes[1] > 0 && watcherLog.Entries.Count == lines ? 1 : 0;
        }

        return allocating;
    }

    /// <summary>The launchers are unlocked per player; the characters respawn with them.</summary>
    private static void Unlock(MatchHarness match)
    {
        foreach (var world in match.Service.Clients)
        {
            world.Store.SetInt(StoreKeys.GrenadeLauncher, 1);
            world.Store.SetInt(StoreKeys.FlameThrower, 1);
            world.Store.SetInt(StoreKeys.MachineGun, 1);
            MatchHarness.Do(world, () => MatchHarness.Manager(world)!.Respawn(0f));
        }

        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.Manager(w)!.player?.GetComponent<WeaponManager>()?.weapons.Length == 11), "every character respawned with every weapon");
        match.Service.StepSeconds(0.5f);
    }

    /// <summary>The watcher steps well aside; a plain camera makes the shooter fire at the ground 40 units ahead.</summary>
    private static WeaponManager AimAtGround(MatchHarness match, World shooter, World watcher)
    {
        var watcherCharacter = MatchHarness.Manager(watcher)!.player!;
        var shooterCharacter = MatchHarness.Manager(shooter)!.player!;
        MatchHarness.Do(watcher, () => watcherCharacter.Transform.Position += new Vector3(40f, 0f, 0f));
        var from = shooterCharacter.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var at = shooterCharacter.Transform.Position + new Vector3(0f, 0f, 40f);
        MatchHarness.Do(shooter, () =>
        {
            shooterCharacter.GetComponent<PlayerManager>()!.camera!.SetActive(false);
            var camera = new SceneObject(shooter, "Test Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
            camera.AddComponent<Engine.Rendering.Camera>();
            camera.Transform.Position = from;
            camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(at - from));
        });
        match.Service.StepSeconds(0.5f);
        return shooterCharacter.GetComponent<WeaponManager>()!;
    }
}
