using System.Numerics;
using Sandlot.Engine.Physics.Internal;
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

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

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
        if (!World.Physics.RaycastExcluding(top, -up, length, link, out var ground))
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

    /// <summary>Second pass: suspension push, drive, brakes and grip, as impulses on the body.</summary>
    internal void Drive(float dt)
    {
        var body = _body;
        if (body?.Link is not { } link)
        {
            return;
        }

        if (!_grounded)
        {
            var inertia = 0.5f * _mass * _radius * _radius;
            _angularVelocity += (_motorTorque - (MathF.Sign(_angularVelocity) * _brakeTorque)) / inertia * dt;
            _angularVelocity *= 0.99f;
            _spinAngle = (_spinAngle + (_angularVelocity * dt)) % (2f * MathF.PI);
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

        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(n, forward));
        var point = _hit.Point;
        var velocity = body.GetPointVelocity(point);
        var vl = Vector3.Dot(velocity, forward);
        var vs = Vector3.Dot(velocity, side);
        var share = 1f / Math.Max(1, body.WheelsGrounded);
        var load = _suspensionForce;

        // Longitudinal: motor, brake and rolling resistance.
        var massForward = EffectiveMass(link, point, forward) * share;
        var motorImpulse = _motorTorque / _radius * dt;
        var stopImpulse = -vl * massForward;
        var brakeLimit = (_brakeTorque / _radius * dt) + (RollingResistance * load * dt);
        var longitudinal = motorImpulse + Math.Clamp(stopImpulse - motorImpulse, -brakeLimit, brakeLimit);
        if (_brakeTorque <= 0f)
        {
            longitudinal = motorImpulse + Math.Clamp(stopImpulse, -RollingResistance * load * dt, RollingResistance * load * dt);
        }

        // Sideways: cancel the sliding velocity.
        var massSide = EffectiveMass(link, point, side) * share;
        var lateral = -vs * massSide;

        var referenceSpeed = Math.Max(MathF.Abs(vl), 1f);
        var sideSlip = vs / referenceSpeed;
        var spinSpeed = _angularVelocity * _radius;
        var forwardSlip = (spinSpeed - vl) / referenceSpeed;
        var forwardLimit = Grip(ForwardFriction, forwardSlip) * load * dt;
        var sideLimit = Grip(SidewaysFriction, sideSlip) * load * dt;
        var clipped = false;
        if (forwardLimit > 0f && sideLimit > 0f)
        {
            var fx = longitudinal / forwardLimit;
            var fy = lateral / sideLimit;
            var ellipse = (fx * fx) + (fy * fy);
            if (ellipse > 1f)
            {
                var scale = 1f / MathF.Sqrt(ellipse);
                longitudinal *= scale;
                lateral *= scale;
                clipped = true;
            }
        }
        else
        {
            longitudinal = 0f;
            lateral = 0f;
        }

        // Wheel spin: rolling, locked under a brake at low speed, spinning up when the motor overpowers the grip.
        var inertiaWheel = 0.5f * _mass * _radius * _radius;
        if (_brakeTorque > 0f && MathF.Abs(vl) < ParkingSpeed)
        {
            _angularVelocity = 0f;
        }
        else if (clipped && MathF.Abs(motorImpulse) > MathF.Abs(longitudinal))
        {
            _angularVelocity += (motorImpulse - longitudinal) * _radius / inertiaWheel;
            _angularVelocity = LimitSpin(_angularVelocity, vl / _radius);
        }
        else
        {
            _angularVelocity = vl / _radius;
        }

        _spinAngle = (_spinAngle + (_angularVelocity * dt)) % (2f * MathF.PI);
        _hit = _hit with { ForwardDir = forward, SidewaysDir = side, ForwardSlip = forwardSlip, SidewaysSlip = sideSlip };

        var impulse = (up * (load * dt)) + (forward * longitudinal) + (side * lateral);
        body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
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
