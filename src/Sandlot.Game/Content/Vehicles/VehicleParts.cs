using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Content.Vehicles;

/// <summary>The pieces every vehicle template is made of: drawn parts, solid boxes, exit points and the chase camera.</summary>
internal static class VehicleParts
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(parent.World, name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
        return part;
    }

    /// <summary>A solid box tagged "Car", so exit points see a vehicle parked in the way.</summary>
    public static void Solid(SceneObject root, string name, Vector3 size, Vector3 center)
    {
        var part = new SceneObject(root.World, name, root.Transform) { Tag = Tags.Car };
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    /// <summary>A small trigger box that tells whether something blocks it (an exit point, a ground probe).</summary>
    public static void Probe(SceneObject root, string name, Vector3 position, Vector3 size, Vector3 center)
    {
        var point = new SceneObject(root.World, name, root.Transform);
        point.Transform.LocalPosition = position;
        var probe = point.AddComponent<BoxCollider>();
        probe.IsTrigger = true;
        probe.Size = size;
        probe.Center = center;
        point.AddComponent<IsInsideObject>();
    }

    /// <summary>A place to stand when getting out, the size of a character.</summary>
    public static void ExitPoint(SceneObject root, string name, Vector3 position) =>
        Probe(root, name, position, new Vector3(0.8f, 1.5f, 0.8f), new Vector3(0f, 1.05f, 0f));

    public const string ZoneName = "Seat Zone";

    /// <summary>The trigger box around a vehicle that offers its seat to a character standing in it.</summary>
    public static void SeatZone(SceneObject root, IVehicleSeatZone seat, Vector3 size, Vector3 center)
    {
        var zone = new SceneObject(root.World, ZoneName, root.Transform);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
        zone.AddComponent<VehicleSeatZone>().seat = seat;
    }

    /// <summary>A looping sound that starts silent; the vehicle turns it up while driven.</summary>
    public static AudioSource LoopingSound(SceneObject owner, AudioClip clip)
    {
        var sound = owner.AddComponent<AudioSource>();
        sound.Clip = clip;
        sound.Loop = true;
        sound.PlayOnEnable = true;
        sound.Volume = 0f;
        return sound;
    }

    /// <summary>
    /// The vehicle's chase camera, starting behind and above it, off until its own driver gets in; then it trails
    /// the vehicle <paramref name="distance"/> behind and <paramref name="height"/> above.
    /// </summary>
    public static SceneObject ChaseCamera(SceneObject root, string name, float distance, float height)
    {
        var cameraObject = new SceneObject(root.World, name, root.Transform) { Tag = Tags.MainCamera };
        cameraObject.Transform.LocalPosition = new Vector3(0f, height, -distance);
        cameraObject.Transform.LocalRotation = MathEx.Euler(MathF.Atan2(height, distance) * MathEx.Rad2Deg, 0f, 0f);
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;
        var chase = cameraObject.AddComponent<VehicleCameraControl>();
        chase.playerCar = root.Transform;
        chase.distance = distance;
        chase.height = height;
        cameraObject.SetActive(false);
        return cameraObject;
    }
}
