using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Aeroplane;

using static Sandlot.Game.Content.Vehicles.VehicleParts;

namespace Sandlot.Game.Content.Vehicles;

/// <summary>
/// The spawn menu's aeroplane: a high-wing single-prop plane on a tricycle gear, a seat zone around it, an exit point
/// behind each wing, exhaust and wing-tip trails that only the pilot's client shows, and a chase camera. The root sits
/// at the bottom of the wheels and is tagged "Vehicle" for rockets; its colliders are tagged "Car" so exit points see
/// an aeroplane parked in the way. The gear rolls on frictionless pads rather than sprung wheels: the body weighs 1
/// in flight and 2000 parked, and no one suspension suits both.
/// </summary>
public static partial class AeroplaneTemplate
{
    public const string Name = "Aeroplane";

    /// <summary>How far ahead of a character the spawn menu puts one: clear of its 10.4-unit wing and its tail, whichever way it faces.</summary>
    public const float SpawnReach = 7f;
    public const string WindName = "Wind";

    /// <summary>Air drag the flight model starts from; it adds speed and brakes on top.</summary>
    public const float Drag = 0.1f;

    public const float AngularDrag = 0.05f;
    public const float GearRadius = 0.3f;

    private static readonly PhysicsMaterial s_rolling = new(0f, 0f) { FrictionCombine = FrictionCombine.Minimum };

    /// <summary>The aeroplane, and the overlay its pilot gets.</summary>
    public static void Register(World world)
    {
        world.Templates.Register(Name, Build);
        MobileAircraftControlsTemplate.Register(world);
    }

    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, Name) { Tag = Tags.Vehicle };
        // Whoever gets in takes the aeroplane over at once; the seat protocol decides who may.
        root.AddComponent<NetworkView>().Ownership = OwnershipOption.Takeover;
        var body = root.AddComponent<RigidBody>();
        body.Mass = GetInAndOutPlane.ParkedMass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        body.Interpolate = true;

        var engine = LoopingSound(root, SoundBank.Shared[SoundNames.JetLoop]);
        // A jet carries: full up to 10 m, so its own pilot behind it hears it well.
        engine.MinDistance = 10f;
        var windObject = new SceneObject(world, WindName, root.Transform);
        var wind = LoopingSound(windObject, SoundBank.Shared[SoundNames.WindLoop]);

        Solid(root, "Fuselage", new Vector3(1.2f, 1.3f, 6.6f), new Vector3(0f, 1.35f, 0f));
        Solid(root, "Wing", new Vector3(10.4f, 0.16f, 1.7f), new Vector3(0f, 2.05f, 0.5f));
        Solid(root, "Tailplane", new Vector3(3.6f, 0.12f, 1f), new Vector3(0f, 1.45f, -3.5f));
        Gear(root, "Nose Gear", new Vector3(0f, GearRadius, 2.4f));
        Gear(root, "Gear L", new Vector3(-1.3f, GearRadius, -0.2f));
        Gear(root, "Gear R", new Vector3(1.3f, GearRadius, -0.2f));
        Shell(root);

        root.AddComponent<AeroplaneController>();
        root.AddComponent<AeroplaneUserControl2Axis>();
        var sound = root.AddComponent<AeroplaneAudio>();
        sound.engineSource = engine;
        sound.windSource = wind;
        var plane = root.AddComponent<GetInAndOutPlane>();

        SeatZone(root, plane.Seat, new Vector3(8f, 3.6f, 9f), new Vector3(0f, 1.4f, 0f));

        ExitPoint(root, VehicleNames.Respawn, new Vector3(-2f, 0f, -1.6f));
        ExitPoint(root, VehicleNames.BackUpRespawn, new Vector3(2f, 0f, -1.6f));
        Effects(root);
        ChaseCamera(root, VehicleNames.PlaneCamera, 14f, 4.5f);

        root.AddComponent<TransformSync>();
        root.AddComponent<BodySync>();
        return root;
    }

    /// <summary>A frictionless pad under a wheel: the aeroplane rolls on it, and the parked drag holds it still.</summary>
    private static void Gear(SceneObject root, string name, Vector3 center)
    {
        var part = new SceneObject(root.World, name, root.Transform) { Tag = Tags.Car };
        part.Transform.LocalPosition = center;
        var sphere = part.AddComponent<SphereCollider>();
        sphere.Radius = GearRadius;
        sphere.Material = s_rolling;
    }

    /// <summary>Exhaust smoke under the cowling and a white trail off each wing tip, off until someone flies it.</summary>
    private static void Effects(SceneObject root)
    {
        var world = root.World;
        var particles = new SceneObject(world, GetInAndOutPlane.ParticlesName, root.Transform);
        particles.Transform.LocalPosition = new Vector3(0f, 0.95f, 2.7f);
        particles.Transform.LocalRotation = MathEx.Euler(150f, 0f, 0f);
        var smoke = particles.AddComponent<ParticleEffect>();
        smoke.Loop = true;
        smoke.Duration = 1f;
        smoke.RatePerSecond = 24f;
        smoke.MinLifetime = 0.6f;
        smoke.MaxLifetime = 1.2f;
        smoke.MinSpeed = 1f;
        smoke.MaxSpeed = 2f;
        smoke.MinSize = 0.15f;
        smoke.MaxSize = 0.3f;
        smoke.EndSizeFactor = 3f;
        smoke.ConeAngle = 15f;
        smoke.MaxParticles = 64;
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.6f);
        smoke.EndColor = new Color(0.8f, 0.8f, 0.82f, 0f);
        particles.SetActive(false);

        var trails = new SceneObject(world, GetInAndOutPlane.TrailsName, root.Transform);
        Trail(trails, "Trail L", new Vector3(-5.15f, 2.05f, 0.1f));
        Trail(trails, "Trail R", new Vector3(5.15f, 2.05f, 0.1f));
        trails.SetActive(false);
    }

    private static void Trail(SceneObject trails, string name, Vector3 position)
    {
        var tip = new SceneObject(trails.World, name, trails.Transform);
        tip.Transform.LocalPosition = position;
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Lifetime = 1.2f;
        trail.StartWidth = 0.12f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.3f;
    }
}
