using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>One flight step: inputs, attitude, levelling, throttle, drag, the bend towards the nose, forces, torques, altitude.</summary>
public sealed partial class AeroplaneController
{
    /// <summary>The altitude ray starts this far below the aircraft, so it never meets the aircraft's own colliders.</summary>
    private const float AltitudeRayOffset = 10f;

    /// <summary>Below this speed the body counts as resting: no direction to bend towards, and no reason to wake it.</summary>
    private const float RestingSpeedSquared = 1e-6f;

    /// <summary>
    /// One flight step, called by the input component each physics step. Inputs are clamped to −1..1; a NaN input counts
    /// as no input. Does nothing before the aeroplane has its body.
    /// </summary>
    public void Move(float rollInput, float pitchInput, float yawInput, float throttleInput, bool airBrakes)
    {
        var body = m_Rigidbody;
        if (body == null)
        {
            return;
        }

        RollInput = rollInput;
        PitchInput = pitchInput;
        YawInput = yawInput;
        ThrottleInput = throttleInput;
        AirBrakes = airBrakes;
        ClampInputs();
        CalculateRollAndPitchAngles(body);
        AutoLevel();
        CalculateForwardSpeed(body);
        ControlThrottle();
        CalculateDrag(body);
        CalculateAerodynamicEffect(body);
        CalculateLinearForces(body);
        CalculateTorque(body);
        CalculateAltitude(body);
    }

    private void ClampInputs()
    {
        RollInput = ClampInput(RollInput);
        PitchInput = ClampInput(PitchInput);
        YawInput = ClampInput(YawInput);
        ThrottleInput = ClampInput(ThrottleInput);
    }

    // A NaN from a broken device must not reach the body; infinities are just full deflection.
    private static float ClampInput(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    private void CalculateRollAndPitchAngles(RigidBody body)
    {
        var rotation = Quaternion.Normalize(body.Rotation);
        var inverse = Quaternion.Conjugate(rotation);
        var nose = Vector3.Transform(Vector3.UnitZ, rotation);
        var flatForward = new Vector3(nose.X, 0f, nose.Z);
        // Straight up or down there is no horizon to measure against: keep the last angles.
        if (flatForward.LengthSquared() <= 1e-12f)
        {
            return;
        }

        flatForward = Vector3.Normalize(flatForward);
        var localFlatForward = Vector3.Transform(flatForward, inverse);
        PitchAngle = MathF.Atan2(localFlatForward.Y, localFlatForward.Z);
        var localFlatRight = Vector3.Transform(Vector3.Cross(Vector3.UnitY, flatForward), inverse);
        RollAngle = MathF.Atan2(localFlatRight.Y, localFlatRight.X);
    }

    private void AutoLevel()
    {
        m_BankedTurnAmount = MathF.Sin(RollAngle);
        if (RollInput == 0f)
        {
            RollInput = -RollAngle * m_AutoRollLevel;
        }

        if (PitchInput == 0f)
        {
            // Pull up a little while banked, so a levelled turn holds its height.
            PitchInput = (-PitchAngle * m_AutoPitchLevel) - MathF.Abs(m_BankedTurnAmount * m_BankedTurnAmount * m_AutoTurnPitch);
        }
    }

    private void CalculateForwardSpeed(RigidBody body)
    {
        var nose = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        ForwardSpeed = MathF.Max(0f, Vector3.Dot(body.Velocity, nose));
    }

    private void ControlThrottle()
    {
        if (m_Immobilized)
        {
            ThrottleInput = -0.5f;
        }

        Throttle = Math.Clamp(Throttle + (ThrottleInput * World.Time.FixedDeltaTime * m_ThrottleChangeSpeed), 0f, 1f);
        EnginePower = Throttle * m_MaxEnginePower;
    }

    private void CalculateDrag(RigidBody body)
    {
        var extraDrag = body.Velocity.Length() * m_DragIncreaseFactor;
        if (parked)
        {
            body.Drag = ParkedDrag;
        }
        else
        {
            body.Drag = myBreaks ? (m_OriginalDrag + extraDrag) * m_AirBrakesEffect : m_OriginalDrag + extraDrag;
        }

        // Control surfaces bite harder the faster it flies, and so does the air resisting a spin.
        body.AngularDrag = m_OriginalAngularDrag * ForwardSpeed;
    }

    private void CalculateAerodynamicEffect(RigidBody body)
    {
        var velocity = body.Velocity;
        var speedSquared = velocity.LengthSquared();
        if (speedSquared <= RestingSpeedSquared)
        {
            return;
        }

        var rotation = Quaternion.Normalize(body.Rotation);
        var nose = Vector3.Transform(Vector3.UnitZ, rotation);
        var alignment = Vector3.Dot(nose, velocity / MathF.Sqrt(speedSquared));
        m_AeroFactor = alignment * alignment;
        var dt = World.Time.FixedDeltaTime;
        var bent = Vector3.Lerp(velocity, nose * ForwardSpeed, Math.Clamp(ForwardSpeed * m_AeroFactor * m_AerodynamicEffect * dt, 0f, 1f));
        body.Velocity = bent;

        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var bentSquared = bent.LengthSquared();
        // Sinking flat along its own up there is no heading to turn to; turning anyway would spin it about the nose.
        if (bentSquared <= RestingSpeedSquared || Vector3.Cross(up, bent).LengthSquared() <= 1e-8f * bentSquared)
        {
            return;
        }

        var target = MathEx.LookRotation(bent, up);
        body.Rotation = Quaternion.Normalize(Quaternion.Slerp(rotation, target, Math.Clamp(m_AerodynamicEffect * dt, 0f, 1f)));
    }

    private void CalculateLinearForces(RigidBody body)
    {
        var rotation = body.Rotation;
        var nose = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forces = EnginePower * nose;
        var liftDirection = Vector3.Cross(body.Velocity, right);
        // At rest, or slipping straight sideways, there is no lift direction.
        if (liftDirection.LengthSquared() > 1e-12f)
        {
            liftDirection = Vector3.Normalize(liftDirection);
            var zeroLiftFactor = m_ZeroLiftSpeed > 0f ? MathEx.InverseLerp(m_ZeroLiftSpeed, 0f, ForwardSpeed) : 0f;
            var liftPower = ForwardSpeed * ForwardSpeed * m_Lift * zeroLiftFactor * m_AeroFactor;
            forces += liftPower * liftDirection;
        }

        body.AddForce(forces);
    }

    private void CalculateTorque(RigidBody body)
    {
        var rotation = body.Rotation;
        var nose = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var torque = (PitchInput * m_PitchEffect * right)
            + (YawInput * m_YawEffect * up)
            - (RollInput * m_RollEffect * nose)
            + (m_BankedTurnAmount * m_BankedTurnEffect * up);
        body.AddTorque(torque * ForwardSpeed * m_AeroFactor);
    }

    private void CalculateAltitude(RigidBody body)
    {
        var position = body.Position;
        var origin = position - (Vector3.UnitY * AltitudeRayOffset);
        // A ray that starts inside the ground meets it at once; that says nothing about the height, so it counts as a miss.
        var hitSomething = World.Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers, TriggerInteraction.Ignore)
            && hit.Distance > 1e-4f;
        Altitude = hitSomething ? hit.Distance + AltitudeRayOffset : position.Y;
    }
}
