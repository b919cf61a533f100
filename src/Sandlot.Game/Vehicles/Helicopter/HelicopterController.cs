using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Player;
using Sandlot.Game.Util;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>
/// An arcade helicopter: the engine force, stepped up and down by the pilot, gives lift that fades out with height;
/// a forward input ramps up and down and gives thrust and a nose-down tilt; left and right are a direct yaw torque.
/// Only the pilot's client flies it; the others see the body through the pose sync. The seat is in the partial file.
/// </summary>
public sealed partial class HelicopterController : Component
{
    public const string GroundCheckName = "GroundCheck";
    public const float EngineStepUp = 0.1f;
    public const float EngineStepDown = 0.12f;

    public AudioSource? HelicopterSound;
    public RigidBody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    private SceneObject? GroundCheck;
    private float _engineForce;
    private Vector2 hMove;
    private Vector2 hTilt;
    private float hTurn;
    public bool IsOnGround = true;

    private IsInsideObject? _groundProbe;

    /// <summary>The engine force; writing it also tunes the rotor note (see <see cref="EngineNote.Helicopter"/>).</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (!float.IsFinite(value))
            {
                value = 0f;
            }

            if (HelicopterSound != null)
            {
                HelicopterSound.Pitch = EngineNote.Helicopter(value);
            }

            _engineForce = value;
        }
    }

    public Vector2 H_MOVE => hMove;

    public Vector2 H_TILT => hTilt;

    public float H_TURN => hTurn;

    public SceneObject? GROUND_CHECK => GroundCheck;

    protected override void OnFirstActive()
    {
        GroundCheck = FindObject.Find(SceneObject, GroundCheckName);
        _groundProbe = GroundCheck?.GetComponent<IsInsideObject>();
        _seat.engineAudio = HelicopterSound;
    }

    protected override void OnPhysicsStep()
    {
        if (!canDrive)
        {
            // Someone else flies it: the rotor is heard at its hovering note.
            if (heliOccupied && HelicopterSound != null)
            {
                HelicopterSound.Pitch = EngineNote.Helicopter(10f);
            }

            return;
        }

        var dt = World.Time.FixedDeltaTime;
        IsOnGround = _groundProbe is { InsideObject: true };

        if (MainRotorController != null)
        {
            MainRotorController.RotarSpeed = _engineForce * 80f;
        }

        if (SubRotorController != null)
        {
            SubRotorController.RotarSpeed = _engineForce * 40f;
        }

        // The input drifts back to the centre unless a button holds it.
        var dy = hMove.Y > 0f ? -dt : hMove.Y < 0f ? dt : 0f;
        var dx = hMove.X > 0f ? -dt : hMove.X < 0f ? dt : 0f;

        if (ControlPanel.up)
        {
            EngineForce = _engineForce + EngineStepUp;
        }

        if (ControlPanel.down)
        {
            EngineForce = _engineForce - EngineStepDown;
            if (_engineForce < 0f)
            {
                EngineForce = 0f;
            }
        }

        // Standing on something, the pilot may only change the engine: it has to lift off with up alone.
        if (ControlPanel.forward)
        {
            if (IsOnGround)
            {
                return;
            }

            dy = dt;
        }

        if (ControlPanel.back)
        {
            if (IsOnGround)
            {
                return;
            }

            dy = -dt;
        }

        var mass = HelicopterModel?.Mass ?? 0f;
        if (ControlPanel.right)
        {
            if (IsOnGround)
            {
                return;
            }

            HelicopterModel?.AddRelativeTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.Y)) * mass, 0f));
        }

        if (ControlPanel.left)
        {
            if (IsOnGround)
            {
                return;
            }

            HelicopterModel?.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - MathF.Abs(hMove.Y)) * mass, 0f));
        }

        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);

        LiftProcess();
        MoveProcess(dt);
        TiltProcess(dt);
    }

    /// <summary>Full engine force at height 0 and below, none from <see cref="EffectiveHeight"/> up.</summary>
    private void LiftProcess()
    {
        if (HelicopterModel == null)
        {
            return;
        }

        var h = HeightFactor(HelicopterModel.Position.Y);
        var lift = _engineForce * (1f - h) * HelicopterModel.Mass;
        HelicopterModel.AddRelativeForce(new Vector3(0f, lift, 0f));
    }

    /// <summary>Where a height lies between the ground (0) and <see cref="EffectiveHeight"/> (1).</summary>
    public float HeightFactor(float height)
    {
        // A ceiling at or below zero leaves no band to fade through: lift only below the ground.
        if (!(EffectiveHeight > 0f) || !float.IsFinite(EffectiveHeight))
        {
            return height > 0f ? 1f : 0f;
        }

        var h = height / EffectiveHeight;
        return float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 1f;
    }

    private void MoveProcess(float dt)
    {
        var forward = MathF.Max(0f, hMove.Y);
        var t = hMove.X + (((hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y))) - hMove.X) * forward);
        hTurn += ((TurnForce * t) - hTurn) * Math.Clamp(dt * TurnForce, 0f, 1f);
        if (HelicopterModel == null)
        {
            return;
        }

        var mass = HelicopterModel.Mass;
        HelicopterModel.AddRelativeTorque(new Vector3(0f, hTurn * mass, 0f));
        // No backward thrust: pulling back only tilts the nose up.
        var thrust = MathF.Max(0f, ForwardForce * hMove.Y * mass);
        HelicopterModel.AddRelativeForce(new Vector3(0f, 0f, thrust));
    }

    private void TiltProcess(float dt)
    {
        var k = Math.Clamp(dt, 0f, 1f);
        hTilt.X += ((hMove.X * TurnTiltForce) - hTilt.X) * k;
        hTilt.Y += ((hMove.Y * ForwardTiltForce) - hTilt.Y) * k;
        if (HelicopterModel == null)
        {
            return;
        }

        // Pitch and roll come from the input alone; the yaw is whatever the turning made of it.
        var transform = HelicopterModel.Transform;
        var yaw = transform.LocalEulerAngles.Y;
        transform.LocalRotation = MathEx.Euler(hTilt.Y, yaw, -hTilt.X);
        // Straight to the body as well: a transform written in the step would only reach it in the next one.
        HelicopterModel.Rotation = transform.Rotation;
    }
}
