using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles;

/// <summary>
/// The chase camera of a vehicle: trails behind and above it, swings to the front while it reverses, looks at it,
/// and widens the field of view with its speed. It follows after each frame, towards the vehicle as it is drawn
/// (between its last two physics steps), and keeps its damped yaw and height to itself: as a child of the vehicle
/// its transform is dragged along by every step, which would otherwise undo the damping and make it shake.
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

    private bool _following;
    private float _currentYaw;
    private float _currentHeight;
    private bool _hasRestPose;
    private Vector3 _restLocalPosition;
    private Quaternion _restLocalRotation;

    protected override void OnEnabled()
    {
        // Each drive starts from the template's place behind the vehicle, not from where the last drive ended.
        if (!_hasRestPose)
        {
            _hasRestPose = true;
            _restLocalPosition = Transform.LocalPosition;
            _restLocalRotation = Transform.LocalRotation;
        }
        else if (Transform.Parent != null)
        {
            Transform.LocalPosition = _restLocalPosition;
            Transform.LocalRotation = _restLocalRotation;
        }

        _following = false;
    }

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

    protected override void OnAfterFrame()
    {
        if (!IsPresent(playerCar) || !IsPresent(playerRigid))
        {
            return;
        }

        var dt = World.Time.FrameDeltaTime;
        DrawnPose(out var carPosition, out var carRotation);
        var vz = Vector3.Transform(playerRigid!.Velocity, Quaternion.Conjugate(carRotation)).Z;

        if (!_following)
        {
            _following = true;
            _currentYaw = Transform.EulerAngles.Y;
            _currentHeight = Transform.Position.Y;
        }

        var carYaw = MathEx.ToEuler(carRotation).Y;
        var wantedYaw = carYaw;
        var wantedHeight = carPosition.Y + height;
        if (3f * vz < ReverseThreshold)
        {
            wantedYaw = carYaw + 180f;
        }

        _currentYaw = MathEx.LerpAngle(_currentYaw, wantedYaw, MathEx.Clamp01(rotationDamping * dt));
        _currentHeight = MathEx.Lerp(_currentHeight, wantedHeight, MathEx.Clamp01(heightDamping * dt));

        var behind = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, _currentYaw, 0f));
        var position = carPosition - (behind * distance);
        position.Y = _currentHeight + defaultHeight;
        Transform.Position = position;
        Transform.LookAt(carPosition);
    }

    /// <summary>Where the vehicle is drawn this frame: between its last two physics steps when its body interpolates.</summary>
    private void DrawnPose(out Vector3 position, out Quaternion rotation)
    {
        if (playerRigid is IInterpolatedPose { InterpolatesPose: true } pose)
        {
            pose.GetInterpolatedPose(World.Time.StepInterpolation, out position, out rotation);
            return;
        }

        position = playerCar!.Position;
        rotation = playerCar.Rotation;
    }

    private static bool IsPresent(Transform? t) => t != null && !t.SceneObject.IsDestroyed;

    private static bool IsPresent(RigidBody? body) => body != null && !body.IsDestroyed;
}
