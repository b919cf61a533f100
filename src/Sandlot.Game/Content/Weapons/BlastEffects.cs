/*
 * Builds a blast as four particle effects and a light, with one size factor for its reach and
 * bulk. Build puts the smoke and the light on the host itself, makes the flash, fireball and
 * sparks as child objects through Layer, then ties them to the smoke. Projectiles build it with
 * playOnEnable false and hand the returned smoke to their Rocket, while the network explosion
 * passes true. Times and particle counts are fixed, so a larger blast spreads further but runs at
 * the same pace.
 */
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Weapons;

/// <summary>
/// One blast's look, in layers that start together: a white-hot flash, a fireball that swells and cools, sparks
/// thrown wide, and smoke that rises, spreads and fades; with a short light on the surfaces around it and a shake
/// for cameras nearby. The smoke lives longest, so it is the layer that is played and that may remove the object.
/// </summary>
public static class BlastEffects
{
    public const string FlashName = "Flash";
    public const string FireballName = "Fireball";
    public const string SparksName = "Sparks";

    /// <summary>Builds the layers on <paramref name="host"/> (smoke) and three children; returns the smoke, which plays the rest.</summary>
    public static ParticleEffect Build(SceneObject host, float size, bool playOnEnable)
    {
        var smoke = host.AddComponent<ParticleEffect>();
        smoke.PlayOnEnable = playOnEnable;
        smoke.CosmeticRandom = true;
        smoke.Duration = 0.5f;
        // The first puffs wait 0.08 s so the flash and fireball show before smoke covers them.
        // Both burst times fall inside Duration, and 10 + 6 equals MaxParticles, so a larger burst
        // needs a higher cap too.
        smoke.Bursts.Add(new ParticleBurst(0.08f, 10));
        smoke.Bursts.Add(new ParticleBurst(0.3f, 6));
        smoke.MinLifetime = 1.6f;
        smoke.MaxLifetime = 2.8f;
        smoke.MinSpeed = 0.6f * size;
        smoke.MaxSpeed = 2.2f * size;
        smoke.MinSize = 1.1f * size;
        smoke.MaxSize = 1.9f * size;
        smoke.EndSizeFactor = 3f;
        smoke.StartColor = new Color(0.16f, 0.15f, 0.14f, 0.8f);
        smoke.EndColor = new Color(0.5f, 0.49f, 0.47f, 0f);
        smoke.ConeAngle = 180f;
        smoke.StartRadius = 0.6f * size;
        // Negative gravity makes the smoke drift upwards.
        smoke.GravityScale = -0.14f;
        smoke.Drag = 1.2f;
        smoke.MaxParticles = 16;

        var flash = Layer(host, FlashName, playOnEnable);
        flash.Duration = 0.05f;
        flash.Bursts.Add(new ParticleBurst(0f, 3));
        flash.MinLifetime = 0.08f;
        flash.MaxLifetime = 0.16f;
        flash.MinSpeed = 0f;
        flash.MaxSpeed = 0.5f;
        flash.MinSize = 2.6f * size;
        flash.MaxSize = 3.6f * size;
        flash.EndSizeFactor = 1.6f;
        flash.StartColor = new Color(1f, 0.97f, 0.85f, 1f);
        flash.EndColor = new Color(1f, 0.65f, 0.25f, 0f);
        flash.ConeAngle = 180f;
        flash.MaxParticles = 4;

        var fire = Layer(host, FireballName, playOnEnable);
        fire.Duration = 0.1f;
        fire.Bursts.Add(new ParticleBurst(0f, 16));
        // A second burst thickens the ball just after the first; 16 + 8 fills the cap of 24.
        fire.Bursts.Add(new ParticleBurst(0.06f, 8));
        fire.MinLifetime = 0.35f;
        fire.MaxLifetime = 0.75f;
        fire.MinSpeed = 1.5f * size;
        fire.MaxSpeed = 5.5f * size;
        fire.MinSize = 0.8f * size;
        fire.MaxSize = 1.5f * size;
        fire.EndSizeFactor = 2.4f;
        fire.StartColor = new Color(1f, 0.8f, 0.35f, 1f);
        fire.EndColor = new Color(0.8f, 0.18f, 0.04f, 0f);
        fire.ConeAngle = 180f;
        fire.StartRadius = 0.3f * size;
        fire.GravityScale = -0.1f;
        fire.Drag = 3f;
        fire.MaxParticles = 24;

        var sparks = Layer(host, SparksName, playOnEnable);
        sparks.Duration = 0.05f;
        sparks.Bursts.Add(new ParticleBurst(0f, 18));
        sparks.MinLifetime = 0.4f;
        sparks.MaxLifetime = 0.9f;
        sparks.MinSpeed = 8f * size;
        sparks.MaxSpeed = 16f * size;
        // Spark size ignores the blast size: a bigger blast throws them faster, but they stay
        // small specks.
        sparks.MinSize = 0.08f;
        sparks.MaxSize = 0.16f;
        sparks.EndSizeFactor = 0.3f;
        sparks.StartColor = new Color(1f, 0.9f, 0.55f, 1f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.ConeAngle = 180f;
        sparks.GravityScale = 1.2f;
        sparks.Drag = 0.6f;
        sparks.MaxParticles = 18;

        // Without these links, playing the returned smoke of a blast built with playOnEnable false
        // would leave the other layers unplayed.
        smoke.Together.Add(flash);
        smoke.Together.Add(fire);
        smoke.Together.Add(sparks);

        var light = host.AddComponent<LightFlash>();
        light.Color = new Color(1f, 0.62f, 0.28f);
        light.Intensity = 3f;
        // Light range follows the size, 8.4 units for the grenade's 0.7, while the shake radius
        // below is the same for every blast.
        light.Range = 12f * size;
        light.Duration = 0.35f;
        light.ShakeRadius = 25f;
        light.ShakeStrength = 0.3f;
        light.PlayOnEnable = playOnEnable;
        light.Follow = smoke;
        return smoke;
    }

    /// <summary>
    /// Makes a child layer with additive blending, which suits glowing colours. The smoke is set up
    /// separately because its dark grey would barely show when added to the scene.
    /// </summary>
    private static ParticleEffect Layer(SceneObject host, string name, bool playOnEnable)
    {
        var effect = new SceneObject(host.World, name, host.Transform).AddComponent<ParticleEffect>();
        effect.PlayOnEnable = playOnEnable;
        effect.Additive = true;
        effect.CosmeticRandom = true;
        return effect;
    }
}
