using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Helicopter;

using static Sandlot.Game.Content.Vehicles.VehicleParts;

namespace Sandlot.Game.Content.Vehicles;

/// <summary>
/// The spawn menu's helicopter: a cabin on two skids with a tail boom, a two-bladed main rotor and a tail rotor, a
/// seat zone around it, an exit point on each side, a ground probe under the skids and a chase camera that only the
/// pilot's client switches on. The root sits at the bottom of the skids and is tagged "Vehicle" for rockets; its
/// colliders are tagged "Car" so exit points see a helicopter parked in the way.
/// </summary>
public static class HelicopterTemplate
{
    public const string Name = "Helicopter";
    public const string MainRotorName = "MainRotor";
    public const string TailRotorName = "TailRotor";

    /// <summary>How far ahead of a character the spawn menu puts one: clear of the 5-unit boom and the rotor, whichever way it faces.</summary>
    public const float SpawnReach = 6.5f;
    public const float Mass = 1500f;

    private static readonly Material s_paint = new("Heli Paint", new Color(0.16f, 0.42f, 0.30f));
    private static readonly Material s_stripe = new("Heli Stripe", new Color(0.95f, 0.78f, 0.18f));
    private static readonly Material s_glass = new("Heli Glass", new Color(0.30f, 0.55f, 0.70f));
    private static readonly Material s_metal = new("Heli Metal", new Color(0.22f, 0.23f, 0.25f));
    private static readonly Material s_blade = new("Heli Blade", new Color(0.12f, 0.12f, 0.13f));
    private static readonly Material s_light = new("Heli Light", new Color(0.90f, 0.12f, 0.10f));

    public static void Register(World world) => world.Templates.Register(Name, Build);

    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, Name) { Tag = Tags.Vehicle };
        // Whoever gets in takes the helicopter over at once; the seat protocol decides who may.
        root.AddComponent<NetworkView>().Ownership = OwnershipOption.Takeover;
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = 0.4f;
        body.AngularDrag = 1.5f;
        body.Interpolate = true;
        body.Constraints = HelicopterController.ParkedConstraints;
        var sound = LoopingSound(root, SoundBank.Shared[SoundNames.RotorLoop]);
        sound.MinDistance = 6f;

        Solid(root, "Cabin", new Vector3(1.9f, 1.6f, 3f), new Vector3(0f, 1.1f, 0.2f));
        Solid(root, "Skid L", new Vector3(0.16f, 0.16f, 3.2f), new Vector3(-0.9f, 0.08f, 0.1f));
        Solid(root, "Skid R", new Vector3(0.16f, 0.16f, 3.2f), new Vector3(0.9f, 0.08f, 0.1f));
        Shell(root);
        var main = MainRotor(root);
        var tail = TailRotor(root);

        var heli = root.AddComponent<HelicopterController>();
        heli.HelicopterSound = sound;
        heli.HelicopterModel = body;
        heli.MainRotorController = main;
        heli.SubRotorController = tail;
        root.AddComponent<HeliControlButtons>();

        SeatZone(root, heli.Seat, new Vector3(6.4f, 3.4f, 7.4f), new Vector3(0f, 1.2f, 0f));

        Probe(root, HelicopterController.GroundCheckName, new Vector3(0f, 0f, 0.1f), new Vector3(1.9f, 0.4f, 3f), Vector3.Zero);
        ExitPoint(root, VehicleNames.Respawn, new Vector3(-2.4f, 0f, 0.2f));
        ExitPoint(root, VehicleNames.BackUpRespawn, new Vector3(2.4f, 0f, 0.2f));
        ChaseCamera(root, VehicleNames.HeliCamera, 13f, 5f);

        root.AddComponent<TransformSync>();
        root.AddComponent<BodySync>();
        return root;
    }

    /// <summary>The painted fuselage: cabin, glazed nose, engine hump, tail boom with fins, skids on struts.</summary>
    private static void Shell(SceneObject root)
    {
        var shell = new SceneObject(root.World, "Shell", root.Transform);
        Part(shell, "Cabin", Mesh.Box, s_paint, new Vector3(0f, 1.05f, 0f), new Vector3(1.9f, 1.5f, 2.6f));
        Part(shell, "Nose", Mesh.Box, s_glass, new Vector3(0f, 1.15f, 1.55f), new Vector3(1.7f, 1.2f, 0.6f));
        Part(shell, "Chin", Mesh.Box, s_paint, new Vector3(0f, 0.55f, 1.5f), new Vector3(1.7f, 0.3f, 0.7f));
        Part(shell, "Window L", Mesh.Box, s_glass, new Vector3(-0.96f, 1.3f, 0.5f), new Vector3(0.04f, 0.6f, 1.1f));
        Part(shell, "Window R", Mesh.Box, s_glass, new Vector3(0.96f, 1.3f, 0.5f), new Vector3(0.04f, 0.6f, 1.1f));
        Part(shell, "Stripe", Mesh.Box, s_stripe, new Vector3(0f, 0.75f, 0f), new Vector3(1.94f, 0.16f, 2.62f));
        Part(shell, "Engine", Mesh.Box, s_metal, new Vector3(0f, 1.95f, -0.4f), new Vector3(1.1f, 0.4f, 1.4f));
        Part(shell, "Boom", Mesh.Box, s_paint, new Vector3(0f, 1.35f, -3.1f), new Vector3(0.4f, 0.4f, 3.8f));
        Part(shell, "Fin", Mesh.Box, s_paint, new Vector3(0f, 1.95f, -4.85f), new Vector3(0.1f, 1f, 0.6f));
        Part(shell, "Stabiliser", Mesh.Box, s_stripe, new Vector3(0f, 1.4f, -4.5f), new Vector3(1.4f, 0.08f, 0.4f));
        Part(shell, "Beacon", Mesh.Box, s_light, new Vector3(0f, 2.5f, -4.95f), new Vector3(0.12f, 0.12f, 0.12f));
        Part(shell, "Skid L", Mesh.Box, s_metal, new Vector3(-0.9f, 0.08f, 0.1f), new Vector3(0.12f, 0.12f, 3.2f));
        Part(shell, "Skid R", Mesh.Box, s_metal, new Vector3(0.9f, 0.08f, 0.1f), new Vector3(0.12f, 0.12f, 3.2f));
        Part(shell, "Strut FL", Mesh.Box, s_metal, new Vector3(-0.8f, 0.25f, 0.9f), new Vector3(0.08f, 0.4f, 0.08f));
        Part(shell, "Strut FR", Mesh.Box, s_metal, new Vector3(0.8f, 0.25f, 0.9f), new Vector3(0.08f, 0.4f, 0.08f));
        Part(shell, "Strut RL", Mesh.Box, s_metal, new Vector3(-0.8f, 0.25f, -0.7f), new Vector3(0.08f, 0.4f, 0.08f));
        Part(shell, "Strut RR", Mesh.Box, s_metal, new Vector3(0.8f, 0.25f, -0.7f), new Vector3(0.08f, 0.4f, 0.08f));
        Part(shell, "Mast", Mesh.Cylinder, s_metal, new Vector3(0f, 2.3f, -0.2f), new Vector3(0.16f, 0.4f, 0.16f));
    }

    /// <summary>Two long blades crossed on a hub, turning about the mast (local y).</summary>
    private static HeliRotorController MainRotor(SceneObject root)
    {
        var rotor = new SceneObject(root.World, MainRotorName, root.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 2.55f, -0.2f);
        Part(rotor, "Hub", Mesh.Cylinder, s_metal, Vector3.Zero, new Vector3(0.4f, 0.16f, 0.4f));
        Part(rotor, "Blade A", Mesh.Box, s_blade, Vector3.Zero, new Vector3(8.6f, 0.05f, 0.32f));
        Part(rotor, "Blade B", Mesh.Box, s_blade, Vector3.Zero, new Vector3(0.32f, 0.05f, 8.6f));
        Part(rotor, "Tip", Mesh.Box, s_stripe, new Vector3(4.1f, 0.01f, 0f), new Vector3(0.4f, 0.05f, 0.34f));
        var controller = rotor.AddComponent<HeliRotorController>();
        controller.RotateAxis = HeliRotorController.Axis.Y;
        return controller;
    }

    /// <summary>A small two-bladed rotor on the left of the fin, turning about the boom's side axis (local x).</summary>
    private static HeliRotorController TailRotor(SceneObject root)
    {
        var rotor = new SceneObject(root.World, TailRotorName, root.Transform);
        rotor.Transform.LocalPosition = new Vector3(-0.12f, 1.95f, -4.85f);
        Part(rotor, "Hub", Mesh.Box, s_metal, Vector3.Zero, new Vector3(0.1f, 0.16f, 0.16f));
        Part(rotor, "Blade A", Mesh.Box, s_blade, Vector3.Zero, new Vector3(0.04f, 1.4f, 0.14f));
        Part(rotor, "Blade B", Mesh.Box, s_blade, Vector3.Zero, new Vector3(0.04f, 0.14f, 1.4f));
        var controller = rotor.AddComponent<HeliRotorController>();
        controller.RotateAxis = HeliRotorController.Axis.X;
        return controller;
    }
}
