using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Physics;

/// <summary>Forces, torques, impulses, explosions and kinematic moves. Forces gather until the next physics step.</summary>
public sealed partial class RigidBody
{
    /// <summary>Adds a force in world axes through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckForce(force, "force"))
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingImpulse += force * dt;
                break;
            case ForceMode.Acceleration:
                PendingVelocityChange += force * dt;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        MarkPending();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckForce(torque, "torque"))
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocityChange += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }

        MarkPending();
    }

    /// <summary>Adds a torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: a force through the centre of mass and the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckForce(force, "force") || !CheckForce(position, "force position"))
        {
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/>, falling off linearly
    /// with the distance of its centre of mass to zero at <paramref name="explosionRadius"/> (a radius of 0 does not fall off).
    /// The push acts as if from a point <paramref name="upwardsModifier"/> below the centre, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !MathEx.IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || explosionRadius < 0f || !float.IsFinite(upwardsModifier))
        {
            Refuse($"explosion force {explosionForce} at {explosionPosition} radius {explosionRadius} upwards {upwardsModifier}");
            return;
        }

        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
            {
                return;
            }

            falloff = 1f - (distance / explosionRadius);
        }

        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var direction = center - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Sends a kinematic body to a position over the next step (it pushes what is in its way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathEx.IsFinite(position))
        {
            Refuse($"move to {position}");
            return;
        }

        if (!_isKinematic || Link == null)
        {
            Position = position;
            return;
        }

        MoveTargetPosition = position;
        if (!HasMoveTarget)
        {
            MoveTargetRotation = Rotation;
        }

        HasMoveTarget = true;
        World.Physics.QueueMove(this);
    }

    /// <summary>Turns a kinematic body to a rotation over the next step; teleports a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathEx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Refuse($"move to rotation {rotation}");
            return;
        }

        if (!_isKinematic || Link == null)
        {
            Rotation = rotation;
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        if (!HasMoveTarget)
        {
            MoveTargetPosition = Position;
        }

        HasMoveTarget = true;
        World.Physics.QueueMove(this);
    }

    private void MarkPending()
    {
        if (!HasPendingForces)
        {
            HasPendingForces = true;
            World.Physics.QueueForces(this);
        }
    }

    private bool CheckForce(Vector3 value, string what)
    {
        if (MathEx.IsFinite(value))
        {
            return true;
        }

        Refuse($"{what} {value}");
        return false;
    }
}
