using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>
/// A wheel-collider car anyone can drive, one driver at a time. The driving client applies torque, steering and the
/// hand brake in the physics step; every client turns the visual wheels. The seat itself is in <see cref="VehicleSeat"/>.
/// </summary>
public sealed partial class CarControlCS : Component
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    public WC wheels = new();
    public WT tires = new();
    public WheelCollider[] extraWheels = [];
    public SceneObject[] extraWheelObjects = [];
    public DriveType DriveTrain = DriveType.RWD;
    public Vector3 centerOfGravity;
    public float maxTorque = 1000f;
    public float maxReverseSpeed = 50f;
    public float handBrakeTorque = 500f;
    public float maxSteer = 25f;
    public bool mobileInput = true;
    public float[] GearRatio = [];
    private bool reversing;
    private float currentSpeed;
    public float maxSpeed = 150f;
    private int gear;
    private Vector3 localCurrentSpeed;

    /// <summary>The tyres' squeal, louder the faster the car slides sideways; heard by everyone near it.</summary>
    public AudioSource? skidAudio;

    private RigidBody? _body;
    private AudioSource? _audio;
    private float _slide;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _heardSpeed;
    private float _load;

    public CarControlCS()
    {
        _seat = new VehicleSeat(this, CarSeatNames.Names);
    }

    public bool REVERSING => reversing;

    public float CURRENT_SPEED => currentSpeed;

    public int GEAR => gear;

    public Vector3 LOCAL_CURRENT_SPEED => localCurrentSpeed;

    public AudioSource? ENGINE_AUDIO => _audio;

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _audio = GetComponent<AudioSource>();
        _seat.engineAudio = _audio;
    }

    protected override void OnFirstActive() => canDrive = false;

    protected override void OnPhysicsStep()
    {
        if (canDrive && _body != null)
        {
            if (_body.CenterOfMass != centerOfGravity)
            {
                _body.CenterOfMass = centerOfGravity;
            }

            if (mobileInput)
            {
                DriveMobile();
            }
            else
            {
                DriveDirect();
            }

            var velocity = _body.Velocity;
            currentSpeed = velocity.Length() * MphPerMetrePerSecond;
            localCurrentSpeed = Transform.InverseTransformDirection(velocity);
        }
        else
        {
            // Every client hears the car: the others take its speed from how far it moved.
            var dt = World.Time.FixedDeltaTime;
            var measured = dt > 0f && _hasLastPosition ? Vector3.Distance(Transform.Position, _lastPosition) / dt * MphPerMetrePerSecond : 0f;
            _heardSpeed += (MathF.Min(measured, maxSpeed * 1.5f) - _heardSpeed) * 0.2f;
        }

        Skid();
        _lastPosition = Transform.Position;
        _hasLastPosition = true;
        EnginePitch();
        AlignWheels();
    }

    // The on-screen controls write the same virtual axes and buttons that the keyboard does, so both sources read
    // the one input layer under the same names.
    private void DriveMobile() => Drive(World.Input.GetAxis(InputNames.Vertical), World.Input.GetAxis(InputNames.Horizontal), World.Input.GetButton(InputNames.Jump));

    private void DriveDirect() => Drive(World.Input.GetAxis(InputNames.Vertical), World.Input.GetAxis(InputNames.Horizontal), World.Input.GetButton(InputNames.Jump));

    /// <summary>One drive step: motor torque under the cut-off, front steering and the hand brake.</summary>
    public void Drive(float throttle, float steer, bool handBrake)
    {
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, -1f, 1f) : 0f;
        _load += (MathF.Abs(throttle) - _load) * 0.15f;
        steer = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        var limit = reversing ? maxReverseSpeed : maxSpeed;
        var factor = currentSpeed < limit ? 1f : 0f;
        var torque = factor * maxTorque * throttle;
        switch (DriveTrain)
        {
            case DriveType.RWD:
                SetMotor(wheels.wheelRR, torque);
                SetMotor(wheels.wheelRL, torque);
                reversing = localCurrentSpeed.Z < -0.1f && Rpm(wheels.wheelRL) < 10f;
                break;
            case DriveType.FWD:
                SetMotor(wheels.wheelFL, torque);
                SetMotor(wheels.wheelFR, torque);
                reversing = localCurrentSpeed.Z < -0.1f && Rpm(wheels.wheelFL) < 10f;
                break;
            case DriveType.AWD:
                SetMotor(wheels.wheelFL, torque);
                SetMotor(wheels.wheelFR, torque);
                SetMotor(wheels.wheelRL, torque);
                SetMotor(wheels.wheelRR, torque);
                reversing = localCurrentSpeed.Z < -0.1f && Rpm(wheels.wheelRL) < 10f;
                break;
            default:
                break;
        }

        var angle = maxSteer * steer;
        SetSteer(wheels.wheelFL, angle);
        SetSteer(wheels.wheelFR, angle);
        var brake = handBrake ? handBrakeTorque : 0f;
        SetBrake(wheels.wheelFL, brake);
        SetBrake(wheels.wheelFR, brake);
        SetBrake(wheels.wheelRL, brake);
        SetBrake(wheels.wheelRR, brake);
    }

    /// <summary>
    /// The engine note, on every client: it climbs with the speed through each gear and starts the next gear a step
    /// lower (see <see cref="EngineNote.Car"/>); the driver's throttle lifts it a little.
    /// </summary>
    public void EnginePitch()
    {
        if (_audio == null)
        {
            return;
        }

        _audio.Pitch = EngineNote.Car(canDrive ? currentSpeed : _heardSpeed, GearRatio, canDrive ? _load : 0f, out gear);
    }

    /// <summary>The sideways speed of the car, from how far it moved, turned into the squeal's volume.</summary>
    private void Skid()
    {
        if (skidAudio == null)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        var sideways = dt > 0f && _hasLastPosition ? MathF.Abs(Vector3.Dot(Transform.Position - _lastPosition, Transform.Right)) / dt : 0f;
        _slide += (MathF.Min(sideways, 30f) - _slide) * 0.25f;
        skidAudio.Volume = carOccupied ? Math.Clamp((_slide - 2.5f) / 6f, 0f, 1f) * 0.7f : 0f;
        skidAudio.Pitch = 0.9f + (0.2f * Math.Clamp(_slide / 15f, 0f, 1f));
    }

    /// <summary>The named wheels take the colliders' rotation only; the extra axles follow position and rotation.</summary>
    public void AlignWheels()
    {
        AlignRotation(wheels.wheelFL, tires.wheelFL);
        AlignRotation(wheels.wheelFR, tires.wheelFR);
        AlignRotation(wheels.wheelRL, tires.wheelRL);
        AlignRotation(wheels.wheelRR, tires.wheelRR);
        var count = Math.Min(extraWheels.Length, extraWheelObjects.Length);
        for (var i = 0; i < count; i++)
        {
            var collider = extraWheels[i];
            var visual = extraWheelObjects[i];
            if (collider == null || visual == null)
            {
                continue;
            }

            collider.GetWorldPose(out var position, out var rotation);
            visual.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static void AlignRotation(WheelCollider? collider, SceneObject? visual)
    {
        if (collider == null || visual == null)
        {
            return;
        }

        collider.GetWorldPose(out _, out var rotation);
        visual.Transform.Rotation = rotation;
    }

    private static float Rpm(WheelCollider? wheel) => wheel?.Rpm ?? 0f;

    private static void SetMotor(WheelCollider? wheel, float torque)
    {
        if (wheel != null)
        {
            wheel.MotorTorque = torque;
        }
    }

    private static void SetSteer(WheelCollider? wheel, float angle)
    {
        if (wheel != null)
        {
            wheel.SteerAngle = angle;
        }
    }

    private static void SetBrake(WheelCollider? wheel, float torque)
    {
        if (wheel != null)
        {
            wheel.BrakeTorque = torque;
        }
    }
}
