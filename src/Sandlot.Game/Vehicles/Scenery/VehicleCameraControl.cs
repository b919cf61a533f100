using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Scenery;

/// <summary>
/// The chase camera of a vehicle: trails behind and above it, swings to the front while it reverses, looks at it,
/// and widens the field of view with its speed.
/// </summary>
public class VehicleCameraControl : Component
{
    /// <summary>Reversing faster than this (3 × forward speed below it) turns the camera to the front.</summary>
    private const float ReverseThreshold = -5f;

    public Transform? playerCar;
    public RigidBody? playerRigid;
    public float distance = 10f;
    public float height = 5f;
    // Kept for tuning in the scene; nothing sets it in play.
    private readonly float defaultHeight = 0f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float defaultFOV = 60f;
    public float zoomMultiplier = 0.3f;

    protected override void OnFirstActive()
    {
        if (IsPresent(playerCar))
        {
            playerRigid = playerCar!.SceneObject.GetComponent<RigidBody>();
        }
    }

    protected override void OnFrame()
    {
        if (!IsPresent(playerRigid))
        {
            return;
        }

        // The vehicle may have swapped its body (or lost it); without a vehicle or a body there is no speed to show.
        if (!IsPresent(playerCar))
        {
            return;
        }

        var body = playerCar!.SceneObject.GetComponent<RigidBody>();
        if (playerRigid != body)
        {
            playerRigid = body;
        }

        var camera = GetComponent<Camera>();
        if (playerRigid == null || camera == null)
        {
            return;
        }

        camera.FieldOfView = defaultFOV + (playerRigid.Velocity.Length() * zoomMultiplier);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsPresent(playerCar) || !IsPresent(playerRigid))
        {
            return;
        }

        var car = playerCar!;
        var dt = World.Time.FixedDeltaTime;
        var vz = playerRigid!.Transform.InverseTransformDirection(playerRigid.Velocity).Z;

        var carYaw = car.EulerAngles.Y;
        var wantedYaw = carYaw;
        var wantedHeight = car.Position.Y + height;
        var currentYaw = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        if (3f * vz < ReverseThreshold)
        {
            wantedYaw = carYaw + 180f;
        }

        currentYaw = MathEx.LerpAngle(currentYaw, wantedYaw, MathEx.Clamp01(rotationDamping * dt));
        currentHeight = MathEx.Lerp(currentHeight, wantedHeight, MathEx.Clamp01(heightDamping * dt));

        var behind = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, currentYaw, 0f));
        var position = car.Position - (behind * distance);
        position.Y = currentHeight + defaultHeight;
        Transform.Position = position;
        Transform.LookAt(car);
    }

    private static bool IsPresent(Transform? t) => t != null && !t.SceneObject.IsDestroyed;

    private static bool IsPresent(RigidBody? body) => body != null && !body.IsDestroyed;
}
