/*
 * Runs particle effects in a test world with fixed 1/60 s frames and checks how many particles
 * exist, how they change and when the effect ends. Make builds an effect that stays idle until a
 * test calls Play, unless the setup says otherwise. Tests then step the world by a chosen time and
 * read the particle count or the particles themselves. Equal minimum and maximum values are used
 * where a random spread would make the result uncertain.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns an effect whose settings were applied inside the construction scope. The setup runs
    /// after PlayOnEnable is switched off, so a test can switch it on again, as the self-destroying
    /// one does.
    /// </summary>
    private static ParticleEffect Make(World world, Action<ParticleEffect> setup)
    {
        var obj = new SceneObject(world, "Effect");
        ParticleEffect effect;
        // The settings must be in place before the effect is enabled, or a PlayOnEnable chosen by
        // the setup would come too late to start it. Leaving the scope ends construction.
        using (world.BeginConstruction())
        {
            effect = obj.AddComponent<ParticleEffect>();
            effect.PlayOnEnable = false;
            setup(effect);
        }

        return effect;
    }

    [Fact]
    public void A_burst_emits_its_count_at_once_and_every_particle_dies_after_its_lifetime()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 40));
            e.MinLifetime = 0.5f;
            e.MaxLifetime = 1f;
        });

        effect.Play();
        Assert.Equal(40, effect.ParticleCount);

        // 0.45 s is below the shortest lifetime of 0.5 s, so none may have died. The next step
        // brings the total to 1.05 s, past the longest lifetime of 1 s.
        world.StepSeconds(0.45f, Frame);
        Assert.Equal(40, effect.ParticleCount);

        world.StepSeconds(0.6f, Frame);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Theory]
    [InlineData(30f, 1f, 30)]
    [InlineData(100f, 0.5f, 50)]
    [InlineData(7f, 2f, 14)]
    public void Continuous_emission_follows_the_rate(float rate, float seconds, int expected)
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.RatePerSecond = rate;
            e.Duration = 10f;
            // Lifetimes far longer than the run mean that the count equals the number emitted, as
            // no particle dies in between.
            e.MinLifetime = e.MaxLifetime = 100f;
        });

        effect.Play();
        world.StepSeconds(seconds, Frame);

        // One particle either way is allowed because emission falls on frame boundaries: 7 per
        // second for 2 s may give 13 to 15.
        Assert.InRange(effect.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Bursts_repeat_each_cycle_while_looping_and_stop_after_one_cycle_otherwise()
    {
        using var test = new TestWorld();
        var world = test.World;
        // Shared by both effects, so that Loop is their only difference.
        Action<ParticleEffect> setup = e =>
        {
            e.Duration = 0.5f;
            e.Bursts.Add(new ParticleBurst(0.25f, 10));
            e.MinLifetime = e.MaxLifetime = 100f;
        };
        var looping = Make(world, e => { setup(e); e.Loop = true; });
        var once = Make(world, setup);

        looping.Play();
        once.Play();
        // With a 0.5 s cycle and a burst at 0.25 s, the looping effect fires at 0.25, 0.75 and
        // 1.25 s, giving 30. The next burst would come at 1.75 s, well clear of the end at 1.6 s.
        world.StepSeconds(1.6f, Frame);

        Assert.Equal(30, looping.ParticleCount);
        Assert.Equal(10, once.ParticleCount);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_live_on_unless_cleared()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.RatePerSecond = 60f;
            e.Loop = true;
            e.MinLifetime = e.MaxLifetime = 1f;
        });
        effect.Play();
        world.StepSeconds(0.5f, Frame);
        var count = effect.ParticleCount;

        effect.Stop();
        world.Step(1, Frame);
        // The particles are at most about 0.5 s old and live for 1 s, so some must remain, while a
        // count above the earlier one would mean that emission went on.
        Assert.InRange(effect.ParticleCount, 1, count);
        Assert.True(effect.IsAlive);

        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_change_over_life_and_gravity_pulls_particles_down()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.MinLifetime = e.MaxLifetime = 1f;
            e.MinSize = e.MaxSize = 2f;
            e.EndSizeFactor = 0f;
            e.StartColor = Color.White;
            e.EndColor = Color.Black.WithAlpha(0f);
            // With no starting speed, gravity alone decides velocity and position.
            e.MinSpeed = e.MaxSpeed = 0f;
            e.GravityScale = 1f;
        });

        effect.Play();
        // Half of the 1 s life: size goes from 2 towards 0 and is 1, and colour and alpha are
        // about 0.5. The fall is about 0.5 × 9.81 × 0.25 = 1.2 units, hence the limit of -1 below.
        world.StepSeconds(0.5f, Frame);
        var p = effect.Particles[0];

        Assert.Equal(1f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.R, 1);
        Assert.Equal(0.5f, p.Color.A, 1);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 1);
        Assert.True(p.Position.Y < -1f);
    }

    [Fact]
    public void Particles_start_inside_the_cone_around_forward_and_the_cap_holds()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 500));
            e.MaxParticles = 200;
            e.ConeAngle = 10f;
        });
        // The direction has to be set before Play, because the burst at time 0 is emitted inside
        // that call.
        effect.Transform.Forward = Vector3.UnitX;

        effect.Play();

        Assert.Equal(200, effect.ParticleCount);
        foreach (var p in effect.Particles)
        {
            // The extra 0.01 degrees absorbs float error for particles on the edge of the cone.
            Assert.True(MathEx.Angle(p.Velocity, Vector3.UnitX) <= 10.01f);
        }
    }

    [Fact]
    public void An_effect_that_destroys_itself_goes_once_its_last_particle_dies()
    {
        using var test = new TestWorld();
        var world = test.World;
        var effect = Make(world, e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.Duration = 0.1f;
            e.MinLifetime = e.MaxLifetime = 0.3f;
            e.DestroyWhenFinished = true;
            e.PlayOnEnable = true;
        });

        // No Play call is needed, as PlayOnEnable starts it. The particles last 0.3 s, so 60
        // frames, or one second, leave ample room; the effect must also leave the rendering list.
        Assert.True(world.StepUntil(() => effect.SceneObject.IsDestroyed, maxFrames: 60, frameTime: Frame));
        Assert.Equal(0, world.Rendering.ParticleEffects.Count);
    }
}
