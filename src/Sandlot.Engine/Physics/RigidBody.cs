using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on it and on its children (up to the next body below) move with it,
/// and its transform follows the body after each physics step. Setting <see cref="Position"/> or <see cref="Rotation"/>
/// (or moving the transform) teleports it; a kinematic body moves only where it is put or sent with <see cref="MovePosition"/>
/// and is not pushed. For drawing between steps, <see cref="PreviousPosition"/>/<see cref="PreviousRotation"/> hold the pose
/// before the last step and <see cref="InterpolatedPosition"/>/<see cref="InterpolatedRotation"/> blend towards the current one.
/// </summary>
public sealed partial class RigidBody : Component, ITransformWatcher
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _interpolate;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _centerOfMass;

    internal BodyLink? Link { get; set; }

    /// <summary>Index in the physics world's body list, or -1.</summary>
    internal int Slot { get; set; } = -1;

    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;

    /// <summary>The physics step that last moved this body's transform.</summary>
    internal int SyncedStep = -1;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;
    internal bool HasPendingForces;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal bool MovedKinematically;
    internal int WheelsGrounded;

    private PhysicsWorld Physics => World.Physics;

    /// <summary>Mass in kilograms; zero, negative or non-finite values are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Refuse($"mass {value}");
                return;
            }

            _mass = value;
            if (Link != null)
            {
                Physics.UpdateMass(this);
            }
        }
    }

    /// <summary>Linear drag: the velocity loses this fraction per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse($"drag {value}");
                return;
            }

            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag: the angular velocity loses this fraction per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse($"angular drag {value}");
                return;
            }

            _angularDrag = value;
            ApplyDamping();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Link != null)
            {
                Link.Body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
                if (value)
                {
                    Link.Body.Velocity = default;
                    Link.Body.AngularVelocity = default;
                }
                else
                {
                    Physics.UpdateMass(this);
                }

                Link.Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link != null)
            {
                Link.Body.AffectedByGravity = value;
                if (!value)
                {
                    ref var data = ref Link.Body.Data;
                    data.DeltaVelocity = default;
                }

                Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether the renderer should draw this body between its last two steps (<see cref="InterpolatedPosition"/>).</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    /// <summary>Per-axis freezes in world axes; the body neither moves nor turns along a frozen axis.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Link != null)
            {
                Link.Body.AllowedMotion = Physics.AllowedMotion(value);
                Link.Body.SetActivationState(true);
            }
        }
    }

    public Vector3 Velocity
    {
        get => Link != null ? Conv.V(Link.Body.Velocity) : _velocity;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Refuse($"velocity {value}");
                return;
            }

            _velocity = value;
            if (Link != null && !_isKinematic)
            {
                Link.Body.Velocity = Conv.J(Physics.Restrict(value, _constraints, linear: true));
                Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? Conv.V(Link.Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Refuse($"angular velocity {value}");
                return;
            }

            _angularVelocity = value;
            if (Link != null && !_isKinematic)
            {
                Link.Body.AngularVelocity = Conv.J(Physics.Restrict(value, _constraints, linear: false));
                Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The centre of mass in the object's local axes: computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => Link?.CenterOfMass ?? _centerOfMass ?? Vector3.Zero;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Refuse($"centre of mass {value}");
                return;
            }

            _centerOfMass = value;
            if (Link != null)
            {
                Physics.RebuildBody(Link);
            }
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Link != null)
        {
            Physics.RebuildBody(Link);
        }
    }

    internal Vector3? CustomCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass => Link != null ? Conv.V(Link.Body.Position) : Transform.TransformPoint(CenterOfMass);

    /// <summary>The object's position as the physics sees it (teleports when set).</summary>
    public Vector3 Position
    {
        get => Link != null ? Physics.ObjectPosition(Link) : Transform.Position;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Refuse($"position {value}");
                return;
            }

            Transform.Position = value;
            if (Link != null)
            {
                Physics.Teleport(this);
            }
        }
    }

    /// <summary>The object's rotation as the physics sees it (teleports when set).</summary>
    public Quaternion Rotation
    {
        get => Link != null ? Conv.Q(Link.Body.Orientation) : Transform.Rotation;
        set
        {
            if (!MathEx.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Refuse($"rotation {value}");
                return;
            }

            Transform.Rotation = value;
            if (Link != null)
            {
                Physics.Teleport(this);
            }
        }
    }

    /// <summary>The object's position before the last physics step (the current one when that step did not move the body).</summary>
    public Vector3 PreviousPosition => MovedInLastStep ? StepStartPosition : CurrentPosition;

    /// <summary>The object's rotation before the last physics step (the current one when that step did not move the body).</summary>
    public Quaternion PreviousRotation => MovedInLastStep ? StepStartRotation : CurrentRotation;

    // Asleep bodies are not visited after a step; asking here spares the step a list of who was moved last time.
    private bool MovedInLastStep => Link != null && SyncedStep == Physics.StepCount;

    /// <summary>The object's position after the last physics step.</summary>
    public Vector3 CurrentPosition { get; internal set; }

    /// <summary>The object's rotation after the last physics step.</summary>
    public Quaternion CurrentRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The pose between the last two steps, <paramref name="t"/> from 0 (previous) to 1 (current): use World.Time.StepInterpolation.</summary>
    public Vector3 InterpolatedPosition(float t) => Vector3.Lerp(PreviousPosition, CurrentPosition, Math.Clamp(t, 0f, 1f));

    public Quaternion InterpolatedRotation(float t) => Quaternion.Slerp(PreviousRotation, CurrentRotation, Math.Clamp(t, 0f, 1f));

    public bool IsSleeping => Link == null || !Link.Body.IsActive;

    public void Sleep() => Link?.Body.SetActivationState(false);

    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The colliders moving with this body.</summary>
    public IReadOnlyList<Collider> Colliders => Link?.Colliders ?? (IReadOnlyList<Collider>)[];

    protected internal override void OnEnabled()
    {
        if (Link != null && _parked)
        {
            _parked = false;
            Physics.ReviveBody(this);
            return;
        }

        Physics.AttachBody(this);
    }

    void ITransformWatcher.TransformChanged()
    {
        if (Link != null)
        {
            Physics.QueuePush(this);
        }
    }

    protected internal override void OnDisabled()
    {
        if (SceneObject.IsParked)
        {
            // Put away for reuse: the Jitter2 body stays, out of the way.
            _parked = true;
            Physics.ParkBody(this);
            return;
        }

        Physics.DetachBody(this);
    }

    internal void ApplyStoredState()
    {
        if (Link == null)
        {
            return;
        }

        var body = Link.Body;
        body.AffectedByGravity = _useGravity;
        body.MotionType = _isKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        body.AllowedMotion = Physics.AllowedMotion(_constraints);
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = Conv.J(_velocity);
            body.AngularVelocity = Conv.J(_angularVelocity);
        }
    }

    internal void KeepStateOnDetach()
    {
        if (Link != null)
        {
            _velocity = Conv.V(Link.Body.Velocity);
            _angularVelocity = Conv.V(Link.Body.AngularVelocity);
        }
    }

    private void ApplyDamping()
    {
        if (Link == null)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        // Jitter2 damps once per step by a fraction.
        var linear = Math.Clamp(_drag * dt, 0f, 1f);
        var angular = Math.Clamp(_angularDrag * dt, 0f, 1f);
        Link.Body.Damping = (linear, angular);
    }

    internal void RefreshDamping() => ApplyDamping();

    internal void Refuse(string what)
    {
        var obj = SceneObject;
        (obj?.World ?? World.CurrentOrNull)?.Log.Error($"RigidBody on \"{obj?.Name ?? "?"}\" refused {what}");
    }
}
