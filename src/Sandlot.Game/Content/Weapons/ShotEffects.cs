using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Weapons;

/// <summary>The impacts every client shows where a shot lands, and the flame thrower's jet; all made of particles.</summary>
public static class ShotEffects
{
    public const string HitParticle = "HitParticle";
    public const string BloodParticle = "BloodParticle";
    public const string FlameName = "Flame";

    public static void Register(World world)
    {
        world.Templates.Register(HitParticle, SurfaceImpact);
        world.Templates.Register(BloodParticle, w => Impact(w, BloodParticle, new Color(0.75f, 0.05f, 0.05f), new Color(0.35f, 0.02f, 0.02f, 0f), 18, 0.1f, SoundNames.BodyHit));
    }

    /// <summary>A short burst thrown back along the surface normal (the object's forward) with its sound, gone once its last particle dies.</summary>
    private static SceneObject Impact(World world, string name, Color start, Color end, int count, float size, string sound)
    {
        var obj = new SceneObject(world, name);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Shared[sound];
        audio.Volume = 0.6f;
        audio.MinDistance = 1.5f;
        audio.PlayOnEnable = true;
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Duration = 0.3f;
        burst.Bursts.Add(new ParticleBurst(0f, count));
        burst.MinLifetime = 0.25f;
        burst.MaxLifetime = 0.5f;
        burst.MinSpeed = 1.5f;
        burst.MaxSpeed = 4f;
        burst.MinSize = size;
        burst.MaxSize = size * 1.8f;
        burst.EndSizeFactor = 0.4f;
        burst.ConeAngle = 40f;
        burst.GravityScale = 0.8f;
        burst.StartColor = start;
        burst.EndColor = end;
        burst.DestroyWhenFinished = true;
        return obj;
    }

    /// <summary>A shot striking a surface: a puff of dust that hangs a moment, and a spray of sparks that glow and fall.</summary>
    private static SceneObject SurfaceImpact(World world)
    {
        var obj = new SceneObject(world, HitParticle);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Shared[SoundNames.Hit];
        audio.Volume = 0.6f;
        audio.MinDistance = 1.5f;
        audio.PlayOnEnable = true;
        var dust = obj.AddComponent<ParticleEffect>();
        dust.CosmeticRandom = true;
        dust.Duration = 0.2f;
        dust.Bursts.Add(new ParticleBurst(0f, 8));
        dust.MinLifetime = 0.5f;
        dust.MaxLifetime = 0.9f;
        dust.MinSpeed = 0.4f;
        dust.MaxSpeed = 1.6f;
        dust.MinSize = 0.12f;
        dust.MaxSize = 0.26f;
        dust.EndSizeFactor = 3f;
        dust.ConeAngle = 45f;
        dust.GravityScale = -0.04f;
        dust.Drag = 2.5f;
        dust.StartColor = new Color(0.52f, 0.48f, 0.42f, 0.7f);
        dust.EndColor = new Color(0.62f, 0.6f, 0.55f, 0f);
        dust.MaxParticles = 12;
        dust.DestroyWhenFinished = true;

        var sparks = new SceneObject(world, "Sparks", obj.Transform).AddComponent<ParticleEffect>();
        sparks.CosmeticRandom = true;
        sparks.Additive = true;
        sparks.Duration = 0.05f;
        sparks.Bursts.Add(new ParticleBurst(0f, 10));
        sparks.MinLifetime = 0.1f;
        sparks.MaxLifetime = 0.3f;
        sparks.MinSpeed = 3f;
        sparks.MaxSpeed = 8f;
        sparks.MinSize = 0.04f;
        sparks.MaxSize = 0.08f;
        sparks.EndSizeFactor = 0.5f;
        sparks.ConeAngle = 55f;
        sparks.GravityScale = 1f;
        sparks.StartColor = new Color(1f, 0.9f, 0.55f, 1f);
        sparks.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        sparks.MaxParticles = 12;
        return obj;
    }

    /// <summary>The flame thrower's jet, under its muzzle; hidden until the weapon fires.</summary>
    public static SceneObject Flame(SceneObject muzzle)
    {
        var obj = new SceneObject(muzzle.World, FlameName, muzzle.Transform);
        var jet = obj.AddComponent<ParticleEffect>();
        jet.Loop = true;
        jet.Additive = true;
        jet.RatePerSecond = 90f;
        jet.MinLifetime = 0.35f;
        jet.MaxLifetime = 0.6f;
        jet.MinSpeed = 9f;
        jet.MaxSpeed = 12f;
        jet.MinSize = 0.12f;
        jet.MaxSize = 0.25f;
        jet.EndSizeFactor = 5f;
        jet.ConeAngle = 7f;
        jet.GravityScale = -0.2f;
        jet.StartColor = new Color(1f, 0.9f, 0.45f);
        jet.EndColor = new Color(0.8f, 0.2f, 0.05f, 0f);
        obj.SetActive(false);
        return obj;
    }
}
