/*
 * Plays loud scenes frame by frame and feeds each frame's sound to an OfflineMix, whose clamp
 * count, peak, voice count and level are then asserted. Two scenes run on a FiringRange, which
 * supplies the character and its view; the ten-shooter scene builds a bare world with its own
 * listener. Each loop advances or triggers the scene first and mixes afterwards, because sound
 * moves on only while it is mixed.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Player;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Tests.Weapons;
using Sandlot.Game.Weapons;
using Xunit.Abstractions;

namespace Sandlot.Game.Tests.Sound;

/// <summary>The loudest moments of a match, rendered offline through the real mixer: nothing clips and the voices suffice.</summary>
public sealed class MixSceneTests(ITestOutputHelper output)
{
    private const int FlameThrower = 8;

    [Fact]
    public void The_flame_thrower_held_for_three_seconds_is_one_loop_that_never_clips_and_stops_when_released()
    {
        using var range = new FiringRange();
        range.Select(FlameThrower, reserve: 100);
        // The listener stands behind the shooter and the flame goes away from both: the shooter's own flame would burn it.
        var at = range.Character.Root.Transform.Position;
        range.Aim(at + new Vector3(0f, 1.6f, -2.5f), -Vector3.UnitZ);
        var mix = new OfflineMix(OfflineCharacter.FrameTime);
        var source = range.Weapons.fire_audio_source!;

        range.HoldFire();
        for (var frame = 0; frame < 150; frame++)
        {
            range.Step();
            mix.Frame(range.World);
        }

        Assert.True(source.IsPlaying && source.Loop, "the flame is held as a loop");
        // Read before the release, so the frame mixed just after it still counts towards clamping
        // and peak but not towards the held level.
        var held = mix.RmsDbfs;
        range.ReleaseFire();
        range.Step();
        mix.Frame(range.World);
        // A fresh mix measures only what follows the release frame. Its level bottoms out at -200
        // dBFS for pure silence, so the -80 limit can be met.
        var tail = new OfflineMix(OfflineCharacter.FrameTime);
        for (var frame = 0; frame < 5; frame++)
        {
            range.Step();
            tail.Frame(range.World);
        }

        output.WriteLine($"flame 3 s: {mix.AtClamp} at clamp, peak {mix.Peak:0.000}, {mix.MostVoices} voices, {held:0.0} dBFS held, {tail.RmsDbfs:0.0} dBFS after release");
        Assert.Equal(0, mix.AtClamp);
        // Restarting the clip for each burst would pile up voices; a single loop stays within this
        // small range.
        Assert.InRange(mix.MostVoices, 1, 4);
        Assert.True(held > -30.0, $"the flame is at {held:0.0} dBFS");
        Assert.False(source.IsPlaying);
        Assert.True(tail.RmsDbfs < -80.0, $"the flame still sounds after release ({tail.RmsDbfs:0.0} dBFS)");
        Assert.Equal(0, range.Character.Log.Count(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Ten_players_firing_at_once_within_three_metres_never_clip_and_use_at_most_24_voices()
    {
        using var test = new TestWorld();
        var world = test.World;
        Listener(world, Vector3.Zero);
        var shooters = new (AudioSource Source, AudioClip Clip, float Rate, float Next)[10];
        // Indices into the weapon layout, one per shooter. Weapons 1, 2 and 5 appear twice, so
        // some clips also overlap with themselves.
        int[] weapons = [1, 2, 5, 9, 7, 3, 6, 1, 2, 5];
        for (var i = 0; i < shooters.Length; i++)
        {
            // The shooters stand 36 degrees apart on a spiral around the listener, from 1 m for
            // the first to 3 m for the last.
            var angle = i * MathF.Tau / shooters.Length;
            var distance = 1f + (2f * i / (shooters.Length - 1));
            var obj = new SceneObject(world, "Shooter " + i);
            obj.Transform.Position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var settings = WeaponModels.Layout[weapons[i]];
            // Next is the time of the shooter's next shot. The starts are staggered by 13 ms, so
            // the last shooter begins at 0.117 s, which falls on frame 8.
            shooters[i] = (obj.AddComponent<AudioSource>(), SoundBank.Shared[settings.Sound], settings.AttackRate, i * 0.013f);
        }

        var mix = new OfflineMix(1f / 60f);
        using (world.Enter())
        {
            for (var frame = 0; frame < 180; frame++)
            {
                var now = frame / 60f;
                for (var i = 0; i < shooters.Length; i++)
                {
                    // A loop rather than a single test, so a weapon whose interval is shorter than
                    // a frame still fires all its due shots. The interval must be above zero or
                    // this would not end.
                    while (shooters[i].Next <= now)
                    {
                        ShotSound.Shot(shooters[i].Source, shooters[i].Clip);
                        shooters[i].Next += shooters[i].Rate;
                    }
                }

                mix.Frame(world);
            }
        }

        output.WriteLine($"ten shooters: {mix.AtClamp} at clamp, peak {mix.Peak:0.000}, {mix.MostVoices} voices, {mix.RmsDbfs:0.0} dBFS, lowest limiter gain {world.Audio.Mixer.Limiter.LowestGain:0.00}");
        Assert.Equal(0, mix.AtClamp);
        Assert.InRange(mix.MostVoices, 10, AudioMixer.MaxVoices);
        Assert.True(mix.RmsDbfs > -24.0, $"the fight is at {mix.RmsDbfs:0.0} dBFS");
        // A gain below 1 shows the scene was loud enough to need limiting, so the absence of
        // clipping is not just the result of a quiet mix.
        Assert.True(world.Audio.Mixer.Limiter.LowestGain < 1f, "the pile-up reaches the limiter");
    }

    [Fact]
    public void Five_explosions_in_one_second_never_clip_and_use_at_most_24_voices()
    {
        using var range = new FiringRange();
        var listener = range.Character.Root.Transform.Position + new Vector3(0f, 1.6f, -2.5f);
        range.Aim(listener, Vector3.UnitZ);
        var mix = new OfflineMix(OfflineCharacter.FrameTime);
        for (var frame = 0; frame < 150; frame++)
        {
            // Fires on frames 0, 10, 20, 30 and 40; the remaining frames let the explosions ring
            // out in the mix.
            if (frame % 10 == 0 && frame < 50)
            {
                // The integer division gives 0 to 4, which spreads the blasts from 4 m on one side
                // to 4 m on the other and from 3 m to 7 m ahead of the listener.
                range.Do(() => range.World.Instantiate(TemplateNames.Explosion1, listener + new Vector3(frame / 10 * 2f - 4f, 0f, 3f + frame / 10), Quaternion.Identity));
            }

            range.Step();
            mix.Frame(range.World);
        }

        output.WriteLine($"five explosions: {mix.AtClamp} at clamp, peak {mix.Peak:0.000}, {mix.MostVoices} voices, {mix.RmsDbfs:0.0} dBFS");
        Assert.Equal(0, mix.AtClamp);
        Assert.InRange(mix.MostVoices, 5, AudioMixer.MaxVoices);
        Assert.True(mix.Peak > 0.5f, $"peak {mix.Peak}");
    }

    /// <summary>
    /// OfflineMix takes the world's main camera as the ears, so a world without a character needs
    /// this tagged one.
    /// </summary>
    private static void Listener(World world, Vector3 at)
    {
        var camera = new SceneObject(world, "Ears") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = at;
        camera.AddComponent<Camera>();
    }
}
