using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Rendering;

/// <summary>Short lights and camera shake, shot tracers, layered effects and the effects' own random source.</summary>
public class EffectLightTests
{
    private static T Make<T>(World world, Action<T> setup) where T : Component, new()
    {
        var obj = new SceneObject(world, typeof(T).Name);
        T component;
        using (world.BeginConstruction())
        {
            component = obj.AddComponent<T>();
            setup(component);
        }

        return component;
    }

    [Fact]
    public void A_flash_fades_to_nothing_at_its_duration_and_never_comes_back()
    {
        using var test = new TestWorld();
        var world = test.World;
        var flash = Make<LightFlash>(world, f =>
        {
            f.Intensity = 2f;
            f.Duration = 0.3f;
        });

        Assert.Equal(2f, flash.Brightness, 3);
        world.StepSeconds(0.15f);
        Assert.InRange(flash.Brightness, 0.3f, 0.7f);
        for (var i = 0; i < 60; i++)
        {
            world.Step();
            if (flash.Age >= flash.Duration)
            {
                Assert.Equal(0f, flash.Brightness);
            }
        }

        Assert.False(flash.IsPlaying);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(19.9f, true)]
    [InlineData(20.1f, false)]
    public void The_shake_is_strongest_at_the_centre_and_none_beyond_its_radius(float distance, bool shakes)
    {
        using var test = new TestWorld();
        var world = test.World;
        var flash = Make<LightFlash>(world, f =>
        {
            f.ShakeRadius = 20f;
            f.ShakeStrength = 0.5f;
        });

        var shake = flash.ShakeAt(new Vector3(distance, 0f, 0f));
        Assert.Equal(shakes, shake > 0f);
        Assert.True(shake <= flash.ShakeAt(Vector3.Zero));
        world.StepSeconds(2f);
        Assert.Equal(0f, flash.ShakeAt(Vector3.Zero));
    }

    [Fact]
    public void A_flash_that_follows_an_effect_starts_each_time_the_effect_is_played()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make<ParticleEffect>(world, e => e.PlayOnEnable = false);
        var flash = Make<LightFlash>(world, f =>
        {
            f.PlayOnEnable = false;
            f.Follow = effect;
        });

        world.Step(3);
        Assert.False(flash.IsPlaying);
        effect.Play();
        world.Step();
        Assert.True(flash.IsPlaying);
        Assert.True(flash.Brightness > 0f);
    }

    [Fact]
    public void Playing_an_effect_plays_the_layers_it_starts_together()
    {
        using var test = new TestWorld();
        var world = test.World;
        var layer = Make<ParticleEffect>(world, e =>
        {
            e.PlayOnEnable = false;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        var main = Make<ParticleEffect>(world, e =>
        {
            e.PlayOnEnable = false;
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.Together.Add(layer);
        });

        main.Play();
        Assert.Equal(3, main.ParticleCount);
        Assert.Equal(5, layer.ParticleCount);
        Assert.Equal(1, layer.PlayCount);
    }

    [Fact]
    public void A_cosmetic_effect_leaves_the_worlds_random_sequence_alone()
    {
        using var plainTest = new TestWorld();
        var plain = plainTest.World;
        using var withEffectTest = new TestWorld();
        var withEffect = withEffectTest.World;
        var effect = Make<ParticleEffect>(withEffect, e =>
        {
            e.PlayOnEnable = false;
            e.CosmeticRandom = true;
            e.Bursts.Add(new ParticleBurst(0f, 20));
        });

        effect.Play();
        Assert.Equal(20, effect.ParticleCount);
        Assert.Equal(plain.Random.NextUInt(), withEffect.Random.NextUInt());
    }

    [Fact]
    public void A_tracer_runs_from_muzzle_to_end_and_is_gone_once_its_tail_arrives()
    {
        using var test = new TestWorld();
        var world = test.World;
        var tracers = Make<ShotTracers>(world, t =>
        {
            t.Speed = 100f;
            t.Length = 5f;
        });

        tracers.Fire(Vector3.Zero, new Vector3(0f, 0f, 50f));
        world.StepSeconds(0.2f);
        tracers.GetStreak(0, out var head, out var tail, out var fade);
        Assert.Equal(20f, head.Z, 0);
        Assert.Equal(15f, tail.Z, 0);
        Assert.Equal(1f, fade);

        world.StepSeconds(0.6f);
        Assert.Equal(0, tracers.Count);
    }

    [Fact]
    public void Tracers_keep_a_fixed_pool_and_a_shot_beyond_it_replaces_the_oldest()
    {
        using var test = new TestWorld();
        var world = test.World;
        var tracers = Make<ShotTracers>(world, t => t.Speed = 1f);
        for (var i = 0; i < 12; i++)
        {
            tracers.Fire(Vector3.Zero, new Vector3(i + 1f, 0f, 100f));
            world.Step();
        }

        Assert.Equal(8, tracers.Count);
        for (var i = 0; i < tracers.Count; i++)
        {
            // Shot k ran towards x = k + 1; the four oldest (x 1 to 4) gave way to the last four.
            tracers.GetStreak(i, out var head, out _, out _);
            Assert.True(head.X / head.Z > 0.045f, $"streak {i} towards x = {100f * head.X / head.Z}");
        }
    }
}
