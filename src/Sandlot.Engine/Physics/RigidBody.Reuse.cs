using System.Numerics;

namespace Sandlot.Engine.Physics;

/// <summary>A body of a reusable copy: its settings as built come back when the copy is handed out again.</summary>
public sealed partial class RigidBody
{
    private bool _parked;
    private bool _builtKinematic;
    private bool _builtGravity = true;
    private RigidBodyConstraints _builtConstraints;

    protected internal override void OnRecordedForReuse()
    {
        _builtKinematic = _isKinematic;
        _builtGravity = _useGravity;
        _builtConstraints = _constraints;
    }

    protected internal override void OnReused()
    {
        _isKinematic = _builtKinematic;
        _useGravity = _builtGravity;
        _constraints = _builtConstraints;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        ClearPendingMotion();
    }

    // A parked copy destroyed for good (a scene change) still holds its Jitter2 body.
    protected internal override void OnDestroyed()
    {
        _parked = false;
        if (Link != null)
        {
            Physics.DetachBody(this);
        }
    }

    internal void ClearPendingMotion()
    {
        HasPendingForces = false;
        PendingImpulse = default;
        PendingVelocityChange = default;
        PendingAngularImpulse = default;
        PendingAngularVelocityChange = default;
        HasMoveTarget = false;
        MovedKinematically = false;
        WheelsGrounded = 0;
    }
}
