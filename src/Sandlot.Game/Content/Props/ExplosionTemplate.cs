using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Props;

/// <summary>
/// A prop's blast: a burst of fire thrown every way and dark smoke that drifts up. The smoke lives longest, so it
/// sits on the root and takes the whole effect away when its last puff is gone.
/// </summary>
public static class ExplosionTemplate
{
    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, PropTemplates.Explosion);
        var smoke = root.AddComponent<ParticleEffect>();
        smoke.Duration = 0.6f;
        smoke.Bursts.Add(new ParticleBurst(0.05f, 25));
        smoke.MinLifetime = 1.2f;
        smoke.MaxLifetime = 2f;
        smoke.MinSpeed = 0.5f;
        smoke.MaxSpeed = 1.5f;
        smoke.MinSize = 0.8f;
        smoke.MaxSize = 1.4f;
        smoke.EndSizeFactor = 3f;
        smoke.StartColor = new Color(0.22f, 0.2f, 0.19f, 0.85f);
        smoke.EndColor = new Color(0.35f, 0.33f, 0.32f, 0f);
        smoke.ConeAngle = 180f;
        smoke.StartRadius = 0.6f;
        smoke.GravityScale = -0.15f;
        smoke.Drag = 0.8f;
        smoke.MaxParticles = 30;
        smoke.DestroyWhenFinished = true;

        var fire = new SceneObject(world, "Fire", root.Transform).AddComponent<ParticleEffect>();
        fire.Duration = 0.3f;
        fire.Bursts.Add(new ParticleBurst(0f, 60));
        fire.MinLifetime = 0.35f;
        fire.MaxLifetime = 0.7f;
        fire.MinSpeed = 4f;
        fire.MaxSpeed = 9f;
        fire.MinSize = 0.4f;
        fire.MaxSize = 0.9f;
        fire.EndSizeFactor = 2.2f;
        fire.StartColor = new Color(1f, 0.78f, 0.25f);
        fire.EndColor = new Color(0.85f, 0.2f, 0.05f, 0f);
        fire.ConeAngle = 180f;
        fire.StartRadius = 0.4f;
        fire.Drag = 3f;
        fire.MaxParticles = 80;
        fire.DestroyWhenFinished = true;
        return root;
    }
}
