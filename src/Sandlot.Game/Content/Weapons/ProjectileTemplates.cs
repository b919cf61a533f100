using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Content.Weapons;

/// <summary>
/// The RPG's rocket and the grenade launcher's round, both built locally on every client by the firing weapon,
/// and "Explosion1", a blast effect that is network-instantiated and removes itself everywhere.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>The child holding the visible projectile, hidden when it explodes.</summary>
    public const string BodyName = "Body";

    /// <summary>The child holding the blast effect; it stays visible after the body is hidden.</summary>
    public const string BlastName = "Blast";

    /// <summary>Seconds the network explosion lasts before its creator removes it everywhere.</summary>
    public const float ExplosionLifetime = 3f;

    private static readonly Material s_tube = new("Rocket Tube", new Color(0.36f, 0.40f, 0.30f));
    private static readonly Material s_warhead = new("Rocket Warhead", new Color(0.55f, 0.12f, 0.10f));
    private static readonly Material s_flame = new("Rocket Flame", new Color(1f, 0.62f, 0.16f));
    private static readonly Material s_grenade = new("Grenade Shell", new Color(0.28f, 0.32f, 0.22f));
    private static readonly Material s_band = new("Grenade Band", new Color(0.80f, 0.66f, 0.20f));

    /// <summary>Tuning of one projectile kind: its <see cref="Rocket"/> values and the size of its trigger and blast.</summary>
    public readonly record struct Projectile(float Speed, float Damage, float Radius, float LifeTime, float TriggerRadius, float BlastSize);

    // A trigger is tested once per 0.02 s physics step, so its diameter plus the thinnest prop (a 0.12 plank)
    // must exceed the distance flown in one step, or the projectile passes through.

    /// <summary>Fast, heavy, wide blast: the RPG's rocket (0.6 units per step).</summary>
    public static readonly Projectile RocketSettings = new(30f, 300f, 8f, 10f, 0.25f, 1f);

    /// <summary>Slower, weaker, tighter blast and a short fuse: the launcher's round (0.4 units per step).</summary>
    public static readonly Projectile GrenadeSettings = new(20f, 200f, 5f, 4f, 0.15f, 0.7f);

    public static void Register(World world)
    {
        world.Templates.Register(TemplateNames.Rocket, w => BuildProjectile(w, TemplateNames.Rocket, "RPG", RocketSettings, RocketBody));
        world.Templates.Register(TemplateNames.GrenadeLauncherAmmo, w => BuildProjectile(w, TemplateNames.GrenadeLauncherAmmo, "GrenadeLauncher", GrenadeSettings, GrenadeBody));
        world.Templates.Register(TemplateNames.Explosion1, BuildExplosion);
    }

    private static SceneObject BuildProjectile(World world, string name, string weapon, Projectile settings, Action<SceneObject> model)
    {
        var root = new SceneObject(world, name);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.Drag = 0f;
        // The bend is a spin that grows every frame; drag would eat it.
        body.AngularDrag = 0f;
        body.Interpolate = true;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = settings.TriggerRadius;
        trigger.IsTrigger = true;
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Shared[SoundNames.Explosion];
        audio.MinDistance = 6f;

        var visual = new SceneObject(world, BodyName, root.Transform);
        model(visual);
        var blast = new SceneObject(world, BlastName, root.Transform);
        var effect = BlastEffects.Build(blast, settings.BlastSize, playOnEnable: false);

        var rocket = root.AddComponent<Rocket>();
        rocket.speed = settings.Speed;
        rocket.damage = settings.Damage;
        rocket.radius = settings.Radius;
        rocket.life_time = settings.LifeTime;
        rocket.weapon_name = weapon;
        rocket.rocket = visual;
        rocket.explosion_particle = effect;
        return root;
    }

    private static void RocketBody(SceneObject visual)
    {
        // The rocket hisses while it flies; hiding the body at the explosion fades it out.
        var flight = visual.AddComponent<AudioSource>();
        flight.Clip = SoundBank.Shared[SoundNames.RocketFlightLoop];
        flight.Loop = true;
        flight.PlayOnEnable = true;
        flight.Volume = 0.6f;
        flight.MinDistance = 3f;
        // Shapes stand along y; lying them down points them along the flight (+z).
        var along = MathEx.Euler(90f, 0f, 0f);
        Part(visual, "Tube", Mesh.Cylinder, s_tube, new Vector3(0f, 0f, -0.1f), along, new Vector3(0.12f, 0.6f, 0.12f));
        Part(visual, "Warhead", Mesh.Cone, s_warhead, new Vector3(0f, 0f, 0.32f), along, new Vector3(0.16f, 0.22f, 0.16f));
        Part(visual, "Exhaust", Mesh.Sphere, s_flame, new Vector3(0f, 0f, -0.45f), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.18f));
    }

    private static void GrenadeBody(SceneObject visual)
    {
        Part(visual, "Shell", Mesh.Sphere, s_grenade, Vector3.Zero, Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.2f));
        Part(visual, "Band", Mesh.Cylinder, s_band, Vector3.Zero, MathEx.Euler(90f, 0f, 0f), new Vector3(0.165f, 0.04f, 0.165f));
    }

    private static SceneObject BuildExplosion(World world)
    {
        var root = new SceneObject(world, TemplateNames.Explosion1);
        root.AddComponent<NetworkView>();
        Blast(root, 1.2f);
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Shared[SoundNames.Explosion];
        audio.MinDistance = 6f;
        audio.PlayOnEnable = true;
        var timer = root.AddComponent<DestroyTime>();
        timer.time = ExplosionLifetime;
        timer.NetworkDestroy = true;
        return root;
    }

    private static ParticleEffect Blast(SceneObject host, float size) => BlastEffects.Build(host, size, playOnEnable: true);

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var part = new SceneObject(parent.World, name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
