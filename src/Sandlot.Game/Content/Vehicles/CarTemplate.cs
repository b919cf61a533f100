using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

using static Sandlot.Game.Content.Vehicles.VehicleParts;

namespace Sandlot.Game.Content.Vehicles;

/// <summary>
/// The spawn menu's car: a rear-wheel-drive hatchback on four ray-cast wheels, a seat zone around it, an exit point
/// on each side and a chase camera that only the driver's client switches on. The root is tagged "Vehicle" for
/// rockets; its colliders are tagged "Car" so exit points see a car parked in the way.
/// </summary>
public static class CarTemplate
{
    public const string Name = "Car";
    public const float Mass = 1200f;
    public const float WheelRadius = 0.38f;

    /// <summary>How far below its collider a wheel rests, the suspension partly compressed under the car's weight.</summary>
    public const float WheelDrop = 0.22f;

    private static readonly Material s_paint = new("Car Paint", new Color(0.86f, 0.22f, 0.16f));
    private static readonly Material s_glass = new("Car Glass", new Color(0.16f, 0.22f, 0.28f));
    private static readonly Material s_trim = new("Car Trim", new Color(0.22f, 0.22f, 0.24f));
    private static readonly Material s_rubber = new("Car Rubber", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material s_rim = new("Car Rim", new Color(0.75f, 0.76f, 0.78f));
    private static readonly Material s_headlight = new("Car Headlight", new Color(1f, 0.96f, 0.75f));
    private static readonly Material s_taillight = new("Car Taillight", new Color(0.75f, 0.05f, 0.05f));

    public static void Register(World world) => world.Templates.Register(Name, Build);

    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, Name) { Tag = Tags.Vehicle };
        // Whoever gets in takes the car over at once; the seat protocol decides who may.
        root.AddComponent<NetworkView>().Ownership = OwnershipOption.Takeover;
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Interpolate = true;
        var engine = LoopingSound(root, SoundBank.Shared[SoundNames.CarEngineLoop]);
        engine.MinDistance = 4f;

        Solid(root, "Body", new Vector3(1.8f, 0.5f, 4f), new Vector3(0f, 0.2f, 0f));
        Solid(root, "Roof", new Vector3(1.5f, 0.5f, 2f), new Vector3(0f, 0.7f, -0.25f));
        Shell(root);

        Game.Sound.ImpactSound.AddTo(root, SoundNames.Crash, 3f, 20f);

        var skid = LoopingSound(new SceneObject(world, "Skid Audio", root.Transform), SoundBank.Shared[SoundNames.TyreSkidLoop]);
        skid.MinDistance = 4f;

        var car = root.AddComponent<CarControlCS>();
        car.skidAudio = skid;
        car.DriveTrain = Game.Vehicles.Car.DriveType.RWD;
        car.centerOfGravity = new Vector3(0f, -0.15f, 0f);
        car.GearRatio = [10f, 25f, 45f, 70f, 100f, 150f];
        car.mobileInput = true;
        (car.wheels.wheelFL, car.tires.wheelFL) = Wheel(root, "FL", new Vector3(-0.85f, 0f, 1.35f));
        (car.wheels.wheelFR, car.tires.wheelFR) = Wheel(root, "FR", new Vector3(0.85f, 0f, 1.35f));
        (car.wheels.wheelRL, car.tires.wheelRL) = Wheel(root, "RL", new Vector3(-0.85f, 0f, -1.35f));
        (car.wheels.wheelRR, car.tires.wheelRR) = Wheel(root, "RR", new Vector3(0.85f, 0f, -1.35f));

        SeatZone(root, car.Seat, new Vector3(5.6f, 2.6f, 6.4f), new Vector3(0f, 0.6f, 0f));

        ExitPoint(root, VehicleNames.Respawn, new Vector3(-2.1f, -0.3f, 0f));
        ExitPoint(root, VehicleNames.BackUpRespawn, new Vector3(2.1f, -0.3f, 0f));
        Radio(ChaseCamera(root, VehicleNames.CarCamera, 7.5f, 3f));

        root.AddComponent<TransformSync>();
        root.AddComponent<BodySync>();
        return root;
    }

    /// <summary>The car radio rides on the driver's camera, so only the driver hears it, and only while driving.</summary>
    private static void Radio(SceneObject camera)
    {
        var music = camera.AddComponent<AudioSource>();
        music.Clip = SoundBank.Shared[SoundNames.RadioMusicLoop];
        music.Loop = true;
        music.PlayOnEnable = true;
        music.Volume = 0.5f;
        music.SpatialBlend = 0f;
        music.Channel = AudioChannel.Music;
        camera.AddComponent<CarMusic>();
    }

    /// <summary>The painted shell: a low body, a glass house with a roof panel, bumpers and lights.</summary>
    private static void Shell(SceneObject root)
    {
        var shell = new SceneObject(root.World, "Shell", root.Transform);
        Part(shell, "Lower", Mesh.Box, s_paint, new Vector3(0f, 0.2f, 0f), new Vector3(1.8f, 0.5f, 4f));
        Part(shell, "Bonnet", Mesh.Box, s_paint, new Vector3(0f, 0.47f, 1.25f), new Vector3(1.7f, 0.06f, 1.4f));
        Part(shell, "Glass", Mesh.Box, s_glass, new Vector3(0f, 0.7f, -0.25f), new Vector3(1.5f, 0.44f, 2f));
        Part(shell, "Pillars", Mesh.Box, s_paint, new Vector3(0f, 0.7f, -0.25f), new Vector3(1.52f, 0.44f, 0.14f));
        Part(shell, "Roof", Mesh.Box, s_paint, new Vector3(0f, 0.95f, -0.3f), new Vector3(1.54f, 0.08f, 1.8f));
        Part(shell, "Front Bumper", Mesh.Box, s_trim, new Vector3(0f, 0.05f, 2.02f), new Vector3(1.86f, 0.2f, 0.14f));
        Part(shell, "Rear Bumper", Mesh.Box, s_trim, new Vector3(0f, 0.05f, -2.02f), new Vector3(1.86f, 0.2f, 0.14f));
        Part(shell, "Grille", Mesh.Box, s_trim, new Vector3(0f, 0.28f, 2.01f), new Vector3(0.8f, 0.14f, 0.04f));
        Part(shell, "Headlight L", Mesh.Box, s_headlight, new Vector3(-0.62f, 0.3f, 2.01f), new Vector3(0.34f, 0.14f, 0.04f));
        Part(shell, "Headlight R", Mesh.Box, s_headlight, new Vector3(0.62f, 0.3f, 2.01f), new Vector3(0.34f, 0.14f, 0.04f));
        Part(shell, "Taillight L", Mesh.Box, s_taillight, new Vector3(-0.65f, 0.3f, -2.01f), new Vector3(0.3f, 0.12f, 0.04f));
        Part(shell, "Taillight R", Mesh.Box, s_taillight, new Vector3(0.65f, 0.3f, -2.01f), new Vector3(0.3f, 0.12f, 0.04f));
    }

    /// <summary>A wheel collider at its mount and its visual wheel where the wheel rests, axle along the car's x.</summary>
    private static (WheelCollider Collider, SceneObject Tire) Wheel(SceneObject root, string corner, Vector3 mount)
    {
        var world = root.World;
        var mountObject = new SceneObject(world, "Wheel" + corner, root.Transform);
        mountObject.Transform.LocalPosition = mount;
        var collider = mountObject.AddComponent<WheelCollider>();
        collider.Radius = WheelRadius;

        var tire = new SceneObject(world, "Tire" + corner, root.Transform);
        tire.Transform.LocalPosition = mount - new Vector3(0f, WheelDrop, 0f);
        var sideways = MathEx.Euler(0f, 0f, 90f);
        var diameter = WheelRadius * 2f;
        Part(tire, "Rubber", Mesh.Cylinder, s_rubber, Vector3.Zero, new Vector3(diameter, 0.26f, diameter)).Transform.LocalRotation = sideways;
        Part(tire, "Rim", Mesh.Cylinder, s_rim, Vector3.Zero, new Vector3(0.42f, 0.28f, 0.42f)).Transform.LocalRotation = sideways;
        // A bar across the rim, so the wheel is seen to turn.
        Part(tire, "Spoke", Mesh.Box, s_trim, Vector3.Zero, new Vector3(0.3f, 0.56f, 0.08f));
        return (collider, tire);
    }
}
