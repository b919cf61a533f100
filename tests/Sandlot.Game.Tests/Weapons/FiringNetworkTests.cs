/*
 * Follows rifle shots from one client to another and checks health, blood, chat and sound on both
 * sides. LineUp gives the shooter a fixed camera aimed at the victim and a rifle without spread
 * that deals 25 damage, so each hit takes a quarter of the full 100 health. The tests then press
 * fire on the shooter's input, step the shared service so that messages travel, and read the
 * results from each client's own world.
 */
using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>Shots between two clients in one room: the shooter decides the hit, the victim's owner takes the damage.</summary>
public sealed class FiringNetworkTests
{
    /// <summary>
    /// Index of the rifle in WeaponManager.weapons.
    /// </summary>
    private const int M4A1 = 1;

    /// <summary>A plain camera replaces the shooter's rig, above and behind the victim's chest and looking at it.</summary>
    private static void LineUp(MatchHarness match, World shooter, World victim, out WeaponManager weapons)
    {
        var victimCharacter = MatchHarness.Manager(victim)!.player!;
        var shooterCharacter = MatchHarness.Manager(shooter)!.player!;
        var chest = victimCharacter.Transform.Position + new Vector3(0f, 1.1f, 0f);
        // The camera ends up about 6.4 units from the chest, looking down at it from a corner.
        var from = chest + new Vector3(-4f, 3f, -4f);
        var facing = Vector3.Normalize(chest - from);
        MatchHarness.Do(shooter, () =>
        {
            // The rig's camera is switched off first, so that the tagged test camera takes its
            // place as the main one.
            shooterCharacter.GetComponent<PlayerManager>()!.camera!.SetActive(false);
            var camera = new SceneObject(shooter, "Test Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
            camera.AddComponent<Engine.Rendering.Camera>();
            camera.Transform.Position = from;
            camera.Transform.Rotation = MathEx.LookRotation(facing);
        });
        // Gives the new camera and the characters' positions half a second to settle before the
        // weapon is handed out.
        match.Service.StepSeconds(0.5f);
        weapons = shooterCharacter.GetComponent<WeaponManager>()!;
        // A lambda cannot capture an out parameter, so the action below uses this local copy.
        var manager = weapons;
        MatchHarness.Do(shooter, () =>
        {
            manager.AddWeapon(M4A1);
            // Without spread every shot follows the camera's line to the chest, and with 25 damage
            // the fourth hit brings 100 health to zero.
            manager.weapons[M4A1].random = 0f;
            manager.weapons[M4A1].damage = 25f;
        });
    }

    private static int Effects(World world, string template)
    {
        var count = 0;
        foreach (var obj in world.Roots)
        {
            // Copies kept switched off in the pool are not shown.
            count += obj.Name == template + "(Clone)" && !obj.IsDestroying && obj.ActiveSelf ? 1 : 0;
        }

        return count;
    }

    [Fact]
    public void A_rifle_shot_hurts_the_other_player_once_and_both_clients_show_the_blood()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Target"]);
        LineUp(match, match[0], match[1], out _);
        // Taken from the victim's own client, where damage is applied.
        var victimHealth = MatchHarness.Manager(match[1])!.player!.GetComponent<PlayerManager>()!;

        // One frame of fire is one shot; the three frames after it carry the hit to the other
        // client and the blood to both.
        match[0].Input.PressButton(InputNames.Fire);
        match.Service.Step(1);
        match[0].Input.ReleaseButton(InputNames.Fire);
        match.Service.Step(3);

        // One hit of 25 leaves 75; a hit applied twice would leave 50.
        Assert.Equal(75f, victimHealth.current_hp, 3);
        Assert.Equal(1, Effects(match[0], ShotEffects.BloodParticle));
        Assert.Equal(1, Effects(match[1], ShotEffects.BloodParticle));

        // The shooter's copy of the victim never changes its health: only the owner applies damage.
        var copy = match[0].Network.FindView(NetworkView.Get(victimHealth)!.ViewId)!.SceneObject.GetComponent<PlayerManager>()!;
        Assert.Equal(100f, copy.current_hp, 3);
    }

    [Fact]
    public void Four_rifle_hits_kill_and_credit_the_shooter()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Target"]);
        LineUp(match, match[0], match[1], out var weapons);
        var victimHealth = MatchHarness.Manager(match[1])!.player!.GetComponent<PlayerManager>()!;
        match[0].Input.PressButton(InputNames.Fire);
        // Shots fall at the start and after one, two and three intervals, so holding fire for four
        // intervals gives the four hits needed.
        match.Service.StepSeconds(4 * weapons.weapons[M4A1].ATTACK_RATE);
        match[0].Input.ReleaseButton(InputNames.Fire);
        // Leaves time for the last hit, the death and the chat line to reach both clients.
        match.Service.StepSeconds(0.5f);

        Assert.True(victimHealth.death);
        Assert.Contains(MatchHarness.ChatLines(match[0]), line => line.Contains("Shooter", StringComparison.Ordinal) && line.Contains("Target", StringComparison.Ordinal));

        // Only the shooter hears its hits land and the kill confirmed (sound moves on only when mixed, so they wait).
        var hit = SoundBank.Shared[SoundNames.HitMarker];
        var kill = SoundBank.Shared[SoundNames.KillConfirm];
        Assert.InRange(match[0].Audio.Mixer.VoicesPlaying(hit), 1, 3);
        Assert.Equal(1, match[0].Audio.Mixer.VoicesPlaying(kill));
        // The victim's mixer must hold neither sound, although the same hits and the same death
        // took place there.
        Assert.Equal(0, match[1].Audio.Mixer.VoicesPlaying(hit));
        Assert.Equal(0, match[1].Audio.Mixer.VoicesPlaying(kill));
    }
}
