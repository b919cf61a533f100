/*
 * Tests the pool that hands out short-lived effects, using one template whose particles and sound
 * end at different times. NewWorld registers that template in a seeded world and can count how
 * often it is built. The tests then spawn copies, step the world to let them finish or keep them
 * busy, and compare object identity, copy counts and build counts. Time passes only through the
 * stepping calls, so spawns made without a step between them overlap.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Effects;

/// <summary>Short effects handed out again once finished: a busy copy is never taken, a finished one is, and nothing is destroyed.</summary>
public sealed class EffectPoolTests
{
    private const string Puff = "Puff";

    // Particles live 0.3 s; the sound lasts 0.5 s, so a copy is busy for the longer of the two.
    private static TestWorld NewWorld() => NewWorld(() => { });

    /// <summary>
    /// The callback runs each time the template is built, which lets a test tell a new copy from a
    /// reused one.
    /// </summary>
    private static TestWorld NewWorld(Action built)
    {
        var test = new TestWorld(seed: 3);
        test.World.Templates.Register(Puff, w =>
        {
            built();
            var obj = new SceneObject(w, Puff);
            var effect = obj.AddComponent<ParticleEffect>();
            effect.Duration = 0.05f;
            effect.Bursts.Add(new ParticleBurst(0f, 5));
            effect.MinLifetime = 0.3f;
            effect.MaxLifetime = 0.3f;
            // Left to itself the effect would destroy its object at the end; the tests expect
            // pooled copies to survive even with this set.
            effect.DestroyWhenFinished = true;
            var sound = obj.AddComponent<AudioSource>();
            // 22050 samples at 44100 Hz make the 0.5 s of silence that keeps the copy busy after
            // its particles are gone.
            sound.Clip = new AudioClip("puff", new float[22050], 44100);
            sound.PlayOnEnable = true;
            return obj;
        });
        return test;
    }

    /// <summary>
    /// At 0.2 s both parts still run, at 0.4 s only the sound does, and at 0.6 s both are over, so
    /// only the last case may reuse the copy.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void A_copy_is_reused_only_once_its_particles_and_its_sound_are_done(float after, bool reused)
    {
        using var test = NewWorld();
        var world = test.World;
        var first = world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity)!;
        world.StepSeconds(after);
        var second = world.Effects.Spawn(Puff, Vector3.One, Quaternion.Identity)!;
        Assert.Equal(reused, ReferenceEquals(first, second));
        Assert.Equal(reused ? 1 : 2, world.Effects.CountOf(Puff));
        Assert.True(second.ActiveSelf);
        // The second spawn uses another position, so a reused copy must also have been moved.
        Assert.Equal(Vector3.One, second.Transform.Position);
        Assert.True(second.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(first.IsDestroying);
    }

    [Fact]
    public void A_finished_copy_is_switched_off_not_destroyed_and_a_scene_change_empties_the_pool()
    {
        using var test = NewWorld();
        var world = test.World;
        var copy = world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity)!;
        world.StepSeconds(1f);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroying);
        Assert.Equal(0, copy.GetComponent<ParticleEffect>()!.ParticleCount);

        // Destroying the copy directly stands for what a scene change does to it. After a step the
        // pool must have forgotten it, or the next spawn would hand out a dead object.
        world.Destroy(copy);
        world.Step();
        Assert.Equal(0, world.Effects.CountOf(Puff));
        Assert.NotSame(copy, world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Past_the_limit_the_copy_started_longest_ago_starts_over()
    {
        using var test = NewWorld();
        var world = test.World;
        var copies = new List<SceneObject>();
        // No step runs between these spawns, so the copies share one start time and their order of
        // spawning has to decide which is oldest.
        for (var i = 0; i < EffectPool.MaxPerTemplate; i++)
        {
            copies.Add(world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity)!);
        }

        // All still busy: the next use takes the oldest instead of making a copy more.
        world.Step();

        var next = world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copies[0], next);
        Assert.Equal(EffectPool.MaxPerTemplate, world.Effects.CountOf(Puff));
        // The restarted copy now counts as the newest, so the second one is next in line.
        Assert.Same(copies[1], world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Steady_reuse_allocates_nothing()
    {
        using var test = NewWorld();
        var world = test.World;
        // These rounds let the pool and its buffers grow to their steady size, so that the
        // measured loop below sees reuse only.
        for (var i = 0; i < 100; i++)
        {
            world.Effects.Spawn(Puff, new Vector3(i, 0f, 0f), Quaternion.Identity);
            world.Step(3);
        }

        // Counted per spawn, not summed: the runtime now and then charges a thread a few KB of its own, which would
        // swamp a total, while a spawn that builds anything allocates every time.
        var allocating = 0;
        for (var i = 0; i < 200; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Effects.Spawn(Puff, new Vector3(i, 0f, 0f), Quaternion.Identity);
            world.Step(3);
            if (GC.GetAllocatedBytesForCurrentThread() != before)
            {
                allocating++;
            }
        }

        Assert.True(allocating <= 2, $"{allocating} of 200 reused puffs allocated");
    }

    [Fact]
    public void A_warmed_pool_serves_as_many_overlapping_spawns_as_it_holds_without_building()
    {
        var builds = 0;
        using var test = NewWorld(() => builds++);
        var world = test.World;
        world.Effects.Warm(Puff, 6);
        // Both numbers are compared at once: the six builds happen during Warm itself, not at the
        // first spawns.
        Assert.Equal((6, 6), (builds, world.Effects.CountOf(Puff)));
        world.Step();

        // Made switched off, far from play: nothing plays until a spawn starts it.
        var copies = world.Roots.Where(r => r.Name == Puff + "(Clone)").ToHashSet();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(EffectPool.WarmPosition.Y, c.Transform.Position.Y));

        // Assert.All passes on an empty set, so this count is what gives the two checks above
        // their meaning.
        Assert.Equal(6, copies.Count);
        var spawned = new HashSet<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var copy = world.Effects.Spawn(Puff, new Vector3(i, 0f, 0f), Quaternion.Identity)!;
            Assert.True(copy.ActiveSelf && copy.GetComponent<ParticleEffect>()!.IsPlaying);
            Assert.Equal(new Vector3(i, 0f, 0f), copy.Transform.Position);
            spawned.Add(copy);
        }

        // Sets are compared because the order of handing out does not matter, only that the six
        // warmed copies were each used once.
        Assert.Equal(copies, spawned);
        Assert.Equal(6, builds);

        // Warming again tops up to the count, never past it.
        world.Effects.Warm(Puff, 4);
        Assert.Equal(6, builds);
        // The six copies are still playing, as no step has run since they were spawned, so this
        // spawn has to build a seventh.
        world.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(7, builds);
    }

    [Fact]
    public void Copies_built_ahead_hold_their_particles_without_a_draw_from_the_worlds_random_sequence()
    {
        using var warmed = NewWorld();
        using var plain = NewWorld();
        warmed.World.Effects.Warm(Puff, 3);
        // Both worlds start from the same seed, so their next random values agree only if warming
        // drew none.
        Assert.Equal(plain.World.Random.Value, warmed.World.Random.Value);

        var copy = warmed.World.Effects.Spawn(Puff, Vector3.Zero, Quaternion.Identity)!;
        var effect = copy.GetComponent<ParticleEffect>()!;
        // The burst is due at time 0, and its five particles must be there straight after the
        // spawn, before any step.
        Assert.Equal(5, effect.ParticleCount);
    }
}
