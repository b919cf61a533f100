using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>
/// A ray-cast suspension wheel on a child of a body (a car). Its object's position is the top of the suspension; the
/// wheel hangs below it along the body's down axis by up to <see cref="SuspensionDistance"/>. Each physics step the
/// spring and damper push the body up at the contact, the motor and brakes drive or stop it along the wheel's forward
/// direction (turned by <see cref="SteerAngle"/>), and sideways grip keeps it from sliding. Grip holds up to the peak of
/// the friction curve, so a braked car stands still on a slope, and falls to the curve's value once the tyre slips.
/// </summary>
public sealed class WheelCollider : Component
{
    private const float ParkingSpeed = 0.05f;
    private float _radius = 0.4f;
    private float _suspensionDistance = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _targetPosition = 0.5f;
    private float _mass = 20f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private float _compression;
    private float _lastCompression;
    private float _angularVelocity;
    private float _spinAngle;
    private float _suspensionForce;
    private bool _grounded;
    private WheelHit _hit;
    private RigidBody? _body;
    private bool _solving;
    private Vector3 _forward;
    private Vector3 _side;
    private float _motorImpulse;
    private float _accumulatedForward;
    private float _accumulatedSide;
    private WheelFrictionCurve _forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float _rollingResistance = 0.015f;
    private bool _reportedNonFinite;

    public float Radius { get => _radius; set => SetPositive(ref _radius, value, "radius"); }

    public float SuspensionDistance { get => _suspensionDistance; set => SetNonNegative(ref _suspensionDistance, value, "suspension distance"); }

    /// <summary>Spring stiffness in newtons per metre of compression.</summary>
    public float Spring { get => _spring; set => SetNonNegative(ref _spring, value, "spring"); }

    /// <summary>Damper in newtons per metre per second of compression speed.</summary>
    public float Damper { get => _damper; set => SetNonNegative(ref _damper, value, "damper"); }

    /// <summary>Where the spring rests along the travel: 1 fully extended, 0 fully compressed.</summary>
    public float TargetPosition { get => _targetPosition; set => _targetPosition = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _targetPosition; }

    /// <summary>The wheel's mass, for its spin inertia in the air.</summary>
    public float Mass { get => _mass; set => SetPositive(ref _mass, value, "mass"); }

    /// <summary>Drive torque in newton metres; negative drives backwards.</summary>
    public float MotorTorque { get => _motorTorque; set => SetFinite(ref _motorTorque, value, "motor torque"); }

    /// <summary>Brake torque in newton metres (0 or more).</summary>
    public float BrakeTorque { get => _brakeTorque; set => SetNonNegative(ref _brakeTorque, value, "brake torque"); }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get => _steerAngle; set => SetFinite(ref _steerAngle, value, "steer angle"); }

    /// <summary>Grip along the wheel; a curve with a negative or non-finite number is refused.</summary>
    public WheelFrictionCurve ForwardFriction { get => _forwardFriction; set => SetCurve(ref _forwardFriction, value, "forward friction"); }

    /// <summary>Grip across the wheel; a curve with a negative or non-finite number is refused.</summary>
    public WheelFrictionCurve SidewaysFriction { get => _sidewaysFriction; set => SetCurve(ref _sidewaysFriction, value, "sideways friction"); }

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get => _rollingResistance; set => SetNonNegative(ref _rollingResistance, value, "rolling resistance"); }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => _grounded;

    /// <summary>The suspension's push on the body in the last step, newtons.</summary>
    public float SuspensionForce => _suspensionForce;

    /// <summary>The body the wheel acts on: the nearest running one above.</summary>
    public RigidBody? AttachedRigidBody => _body;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>The wheel's centre after suspension, and its rotation with steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var bodyRotation = _body?.Transform.Rotation ?? Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var travel = _suspensionDistance - _compression;
        position = Transform.Position - (up * travel);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
        rotation = Quaternion.Normalize(bodyRotation * steer * spin);
    }

    protected internal override void OnEnabled()
    {
        _body = GetComponentInParent<RigidBody>();
        World.Physics.AddWheel(this);
    }

    protected internal override void OnDisabled()
    {
        World.Physics.RemoveWheel(this);
        _grounded = false;
    }

    /// <summary>First pass: the suspension ray and the spring force.</summary>
    internal void Probe(float dt)
    {
        if (_body is not { IsRunning: true, Link: { } link })
        {
            _body = GetComponentInParent<RigidBody>();
            _grounded = false;
            return;
        }

        if (!link.Body.IsActive)
        {
            if (_motorTorque == 0f)
            {
                _body.WheelsGrounded += _grounded ? 1 : 0;
                return;
            }

            link.Body.SetActivationState(true);
        }

        var bodyRotation = Conv.Q(link.Body.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var top = Transform.Position;
        var length = _suspensionDistance + _radius;
        _lastCompression = _compression;
        // A mount inside another collider (a car spawned into a crate or onto another car) has nothing to roll on: the
        // body's own colliders meet that one and are pushed apart, and the wheel waits in the air until it is clear.
        if (!World.Physics.RaycastExcluding(top, -up, length, link, out var ground) || ground.Distance <= 0f)
        {
            _grounded = false;
            _compression = 0f;
            _suspensionForce = 0f;
            _hit = default;
            return;
        }

        _grounded = true;
        _compression = Math.Clamp(length - ground.Distance, 0f, _suspensionDistance);
        var rest = _suspensionDistance * (1f - _targetPosition);
        var speed = (_compression - _lastCompression) / dt;
        var force = (_spring * (_compression - rest)) + (_damper * speed);
        if (length - ground.Distance > _suspensionDistance)
        {
            // Bottomed out: the tyre itself takes the load.
            force += _spring * 10f * (length - ground.Distance - _suspensionDistance);
        }

        _suspensionForce = Math.Max(0f, force);
        _hit = new WheelHit(ground.Point, ground.Normal, default, default, _suspensionForce, 0f, 0f, ground.Collider);
        _body.WheelsGrounded++;
    }

    /// <summary>Second pass: suspension push and motor, and the frame the grip works in.</summary>
    internal void Drive(float dt)
    {
        _solving = false;
        var body = _body;
        if (body?.Link is not { } link)
        {
            return;
        }

        if (!_grounded)
        {
            var inertia = 0.5f * _mass * _radius * _radius;
            _angularVelocity += (_motorTorque - (SignOf(_angularVelocity) * _brakeTorque)) / inertia * dt;
            _angularVelocity *= 0.99f;
            Spin(dt);
            return;
        }

        if (!link.Body.IsActive)
        {
            return;
        }

        var bodyRotation = Conv.Q(link.Body.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var n = _hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, bodyRotation * steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < 1e-8f)
        {
            return;
        }

        _forward = Vector3.Normalize(forward);
        _side = Vector3.Normalize(Vector3.Cross(n, _forward));
        _motorImpulse = _motorTorque / _radius * dt;
        _accumulatedForward = 0f;
        _accumulatedSide = 0f;
        _solving = true;
        ApplyNow(link, (up * (_suspensionForce * dt)) + (_forward * _motorImpulse), _hit.Point);
    }

    /// <summary>
    /// One round of grip and brakes over the wheels (the world runs several, as a small sequential-impulse solver):
    /// each wheel cancels its contact's velocity along and across its direction after this step's gravity, within its
    /// brake torque and its friction ellipse.
    /// </summary>
    internal void SolveGrip(float dt, bool last)
    {
        if (!_solving || _body?.Link is not { } link)
        {
            return;
        }

        var body = _body;
        var point = _hit.Point;
        var velocity = PointVelocity(link, point) + (body.UseGravity ? World.Physics.Gravity * dt : Vector3.Zero);
        var vl = Vector3.Dot(velocity, _forward);
        var vs = Vector3.Dot(velocity, _side);
        var load = _suspensionForce;
        var rolling = RollingResistance * load * dt;
        var brakeLimit = (_brakeTorque / _radius * dt) + rolling;
        var newForward = Math.Clamp(_accumulatedForward - (vl * EffectiveMass(link, point, _forward)), -brakeLimit, brakeLimit);
        var newSide = _accumulatedSide - (vs * EffectiveMass(link, point, _side));

        var referenceSpeed = Math.Max(MathF.Abs(vl), 1f);
        var sideSlip = vs / referenceSpeed;
        var forwardSlip = ((_angularVelocity * _radius) - vl) / referenceSpeed;
        var forwardLimit = Grip(ForwardFriction, forwardSlip) * load * dt;
        var sideLimit = Grip(SidewaysFriction, sideSlip) * load * dt;
        var total = newForward + _motorImpulse;
        var clipped = false;
        if (forwardLimit > 0f && sideLimit > 0f)
        {
            var fx = total / forwardLimit;
            var fy = newSide / sideLimit;
            var ellipse = (fx * fx) + (fy * fy);
            if (ellipse > 1f)
            {
                var scale = 1f / MathF.Sqrt(ellipse);
                newForward = (total * scale) - _motorImpulse;
                newSide *= scale;
                clipped = true;
            }
        }
        else
        {
            newForward = -_motorImpulse;
            newSide = 0f;
        }

        var impulse = (_forward * (newForward - _accumulatedForward)) + (_side * (newSide - _accumulatedSide));
        _accumulatedForward = newForward;
        _accumulatedSide = newSide;
        ApplyNow(link, impulse, point);
        if (!last)
        {
            return;
        }

        // Wheel spin: rolling, locked under a brake at low speed, spinning up when the motor overpowers the grip.
        var inertiaWheel = 0.5f * _mass * _radius * _radius;
        if (_brakeTorque > 0f && MathF.Abs(vl) < ParkingSpeed)
        {
            _angularVelocity = 0f;
        }
        else if (clipped && MathF.Abs(_motorImpulse) > MathF.Abs(_accumulatedForward + _motorImpulse))
        {
            _angularVelocity += (_motorImpulse - (_accumulatedForward + _motorImpulse)) * _radius / inertiaWheel;
            _angularVelocity = LimitSpin(_angularVelocity, vl / _radius);
        }
        else
        {
            _angularVelocity = vl / _radius;
        }

        Spin(dt);
        _hit = _hit with { ForwardDir = _forward, SidewaysDir = _side, ForwardSlip = forwardSlip, SidewaysSlip = sideSlip };
    }

    /// <summary>Turns the wheel by its spin; a spin that overflowed stops rather than reaching the pose.</summary>
    private void Spin(float dt)
    {
        if (!float.IsFinite(_angularVelocity))
        {
            _angularVelocity = 0f;
        }

        _spinAngle = (_spinAngle + (_angularVelocity * dt)) % (2f * MathF.PI);
        if (!float.IsFinite(_spinAngle))
        {
            _spinAngle = 0f;
        }
    }

    /// <summary>The sign of a number, 0 for NaN (<see cref="MathF.Sign(float)"/> throws there).</summary>
    private static float SignOf(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;

    private static Vector3 PointVelocity(BodyLink link, Vector3 point)
    {
        var j = link.Body;
        return Conv.V(j.Velocity) + Vector3.Cross(Conv.V(j.AngularVelocity), point - Conv.V(j.Position));
    }

    /// <summary>Changes the body's velocity at once, so the next wheel in the round sees it; a non-finite result is dropped.</summary>
    private void ApplyNow(BodyLink link, Vector3 impulse, Vector3 point)
    {
        var j = link.Body;
        var r = point - Conv.V(j.Position);
        var dv = impulse / j.Mass;
        var dw = Conv.V(Jitter2.LinearMath.JVector.Transform(Conv.J(Vector3.Cross(r, impulse)), j.Data.InverseInertiaWorld));
        var velocity = Conv.V(j.Velocity) + dv;
        var angular = Conv.V(j.AngularVelocity) + dw;
        if (!MathEx.IsFinite(velocity) || !MathEx.IsFinite(angular))
        {
            if (!_reportedNonFinite)
            {
                _reportedNonFinite = true;
                World.Log.Error($"WheelCollider on \"{Name}\" dropped a non-finite push on \"{link.Owner.Name}\"");
            }

            return;
        }

        var constraints = link.Component!.Constraints;
        var physics = link.Component.World.Physics;
        j.Velocity = Conv.J(physics.Restrict(velocity, constraints, linear: true));
        j.AngularVelocity = Conv.J(physics.Restrict(angular, constraints, linear: false));
    }

    private static float LimitSpin(float spin, float rolling) => Math.Clamp(spin, rolling - 200f, rolling + 200f);

    private static float Grip(WheelFrictionCurve curve, float slip) =>
        MathF.Abs(slip) <= curve.ExtremumSlip ? curve.ExtremumValue * curve.Stiffness : curve.Evaluate(slip);

    private static float EffectiveMass(BodyLink link, Vector3 point, Vector3 direction)
    {
        var j = link.Body;
        var inverseMass = 1f / j.Mass;
        var r = point - Conv.V(j.Position);
        var rxd = Vector3.Cross(r, direction);
        var rotated = Conv.V(Jitter2.LinearMath.JVector.Transform(Conv.J(rxd), j.Data.InverseInertiaWorld));
        var k = inverseMass + Vector3.Dot(rxd, rotated);
        return k > 0f ? 1f / k : 0f;
    }

    private void SetPositive(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            World.Log.Error($"WheelCollider on \"{Name}\" refused {what} {value}");
            return;
        }

        field = value;
    }

    private void SetNonNegative(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            World.Log.Error($"WheelCollider on \"{Name}\" refused {what} {value}");
            return;
        }

        field = value;
    }

    private void SetCurve(ref WheelFrictionCurve field, WheelFrictionCurve value, string what)
    {
        if (!value.IsValid)
        {
            World.Log.Error($"WheelCollider on \"{Name}\" refused {what} {value}");
            return;
        }

        field = value;
    }

    private void SetFinite(ref float field, float value, string what)
    {
        if (!float.IsFinite(value))
        {
            World.Log.Error($"WheelCollider on \"{Name}\" refused {what} {value}");
            return;
        }

        field = value;
        if (_body?.Link is { } link && value != 0f)
        {
            link.Body.SetActivationState(true);
        }
    }
}
