using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Content.Weapons;

/// <summary>The impacts every client shows where a shot lands, by the surface struck, and the flame thrower's jet; all made of particles.</summary>
public static class ShotEffects
{
    public const string HitParticle = ImpactSurfaces.DustParticle;
    public const string BloodParticle = ImpactSurfaces.BloodParticle;
    public const string FlameName = "Flame";

    private static readonly Color s_sparkStart = new(1f, 0.9f, 0.55f, 1f);
    private static readonly Color s_sparkEnd = new(1f, 0.45f, 0.1f, 0f);

    public static void Register(World world)
    {
        // Earth and grass throw dust; metal mostly sparks; stone sparks and grey grit; wood pale splinters (freshly split wood, light against painted boards); snow a white puff; leaves green bits.
        world.Templates.Register(HitParticle, w => SurfaceImpact(w, HitParticle, new Color(0.52f, 0.48f, 0.42f, 0.7f), new Color(0.62f, 0.6f, 0.55f, 0f), 8, 0, SoundNames.Hit));
        world.Templates.Register(ImpactSurfaces.MetalParticle, w => SurfaceImpact(w, ImpactSurfaces.MetalParticle, new Color(0.4f, 0.4f, 0.42f, 0.5f), new Color(0.5f, 0.5f, 0.52f, 0f), 3, 16, SoundNames.Hit));
        world.Templates.Register(ImpactSurfaces.StoneParticle, w => SurfaceImpact(w, ImpactSurfaces.StoneParticle, new Color(0.62f, 0.62f, 0.6f, 0.75f), new Color(0.7f, 0.7f, 0.68f, 0f), 7, 9, SoundNames.Hit));
        world.Templates.Register(ImpactSurfaces.WoodParticle, w => SurfaceImpact(w, ImpactSurfaces.WoodParticle, new Color(0.86f, 0.7f, 0.46f, 0.95f), new Color(0.7f, 0.56f, 0.38f, 0f), 11, 0, SoundNames.Hit));
        world.Templates.Register(ImpactSurfaces.FoliageParticle, w => SurfaceImpact(w, ImpactSurfaces.FoliageParticle, new Color(0.3f, 0.55f, 0.22f, 0.9f), new Color(0.42f, 0.6f, 0.3f, 0f), 10, 0, SoundNames.Hit));
        world.Templates.Register(ImpactSurfaces.SnowParticle, w => SurfaceImpact(w, ImpactSurfaces.SnowParticle, new Color(0.95f, 0.97f, 1f, 0.85f), new Color(1f, 1f, 1f, 0f), 10, 0, SoundNames.Hit));
        world.Templates.Register(BloodParticle, w => Impact(w, BloodParticle, new Color(0.75f, 0.05f, 0.05f), new Color(0.35f, 0.02f, 0.02f, 0f), 18, 0.1f, SoundNames.BodyHit));
    }

    /// <summary>A short burst thrown back along the surface normal (the object's forward) with its sound, gone once its last particle dies.</summary>
    private static SceneObject Impact(World world, string name, Color start, Color end, int count, float size, string sound)
    {
        var obj = Sounding(world, name, sound);
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Duration = 0.3f;
        burst.Bursts.Add(new ParticleBurst(0f, count));
        // Room for the one burst only: each pooled copy holds its particle array for good.
        burst.MaxParticles = count + 2;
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

    /// <summary>The impact's object, playing its hit sound where it appears.</summary>
    private static SceneObject Sounding(World world, string name, string sound)
    {
        var obj = new SceneObject(world, name);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Shared[sound];
        audio.Volume = 0.6f;
        audio.MinDistance = 1.5f;
        audio.PlayOnEnable = true;
        return obj;
    }

    /// <summary>A shot striking a surface: a puff that hangs a moment in the surface's colour, and, on hard surfaces, a spray of sparks that glow and fall.</summary>
    private static SceneObject SurfaceImpact(World world, string name, Color puffStart, Color puffEnd, int puffs, int sparkCount, string sound)
    {
        var obj = Sounding(world, name, sound);
        var dust = obj.AddComponent<ParticleEffect>();
        dust.CosmeticRandom = true;
        dust.Duration = 0.2f;
        dust.Bursts.Add(new ParticleBurst(0f, puffs));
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
        dust.StartColor = puffStart;
        dust.EndColor = puffEnd;
        dust.MaxParticles = 12;
        dust.DestroyWhenFinished = true;
        if (sparkCount == 0)
        {
            return obj;
        }

        var sparks = new SceneObject(world, "Sparks", obj.Transform).AddComponent<ParticleEffect>();
        sparks.CosmeticRandom = true;
        sparks.Additive = true;
        sparks.Duration = 0.05f;
        sparks.Bursts.Add(new ParticleBurst(0f, sparkCount));
        sparks.MinLifetime = 0.1f;
        sparks.MaxLifetime = 0.3f;
        sparks.MinSpeed = 3f;
        sparks.MaxSpeed = 8f;
        sparks.MinSize = 0.04f;
        sparks.MaxSize = 0.08f;
        sparks.EndSizeFactor = 0.5f;
        sparks.ConeAngle = 55f;
        sparks.GravityScale = 1f;
        sparks.StartColor = s_sparkStart;
        sparks.EndColor = s_sparkEnd;
        sparks.MaxParticles = sparkCount + 2;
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
        // 90 a second living at most 0.6 s.
        jet.MaxParticles = 64;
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
