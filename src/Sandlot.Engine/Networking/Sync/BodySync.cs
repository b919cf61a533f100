using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// Streams the object's <see cref="RigidBody"/> velocity, angular velocity and kinematic flag from its
/// controller, quantised and only when they changed beyond a threshold; pair it with a
/// <see cref="TransformSync"/> for the pose. On the other clients the body is held kinematic (the pose
/// comes from the stream, and local bodies still bounce off it) and the received values are shown in
/// <see cref="Velocity"/>, <see cref="AngularVelocity"/> and <see cref="ControllerKinematic"/> as late as the
/// <see cref="TransformSync"/> beside it shows the pose, so wheel spin and sounds go with the car one sees; with
/// <see cref="SimulateRemotely"/> the body instead takes them and is simulated between packets.
/// </summary>
public sealed class BodySync : Component, IStreamSerializable, IWritesChangesOnly, ISyncReset
{
    private const int SettleTicks = 3;
    private const byte VelocityBit = 1;
    private const byte AngularBit = 2;
    private const byte KinematicBit = 4;

    private readonly SnapshotTimeline _timeline = new(16);
    private readonly (Vector3 Velocity, Vector3 Angular, bool Kinematic)[] _states = new (Vector3, Vector3, bool)[16];
    private NetworkView? _view;
    private RigidBody? _body;
    private TransformSync? _pose;
    private Vector3 _sentVelocity;
    private Vector3 _sentAngular;
    private bool _sentKinematic;
    private bool _sentAny;
    private int _settle;
    private bool _controlledHere = true;
    private bool _ownKinematic;

    /// <summary>Metres per second per step of the quantised velocity.</summary>
    public float VelocityPrecision { get; set; } = 0.01f;

    public float VelocityThreshold { get; set; } = 0.05f;

    /// <summary>Radians per second per step of the quantised angular velocity.</summary>
    public float AngularPrecision { get; set; } = 0.01f;

    public float AngularThreshold { get; set; } = 0.05f;

    /// <summary>Simulate the body on the other clients with the received values instead of holding it kinematic.</summary>
    public bool SimulateRemotely { get; set; }

    /// <summary>Seconds the shown values lag behind the controller's when no <see cref="TransformSync"/> sets the lag.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>The velocity the controller sent for the moment the copy shows (here, the body's own while this client controls it).</summary>
    public Vector3 Velocity => _controlledHere && _body is not null ? _body.Velocity : _shown.Velocity;

    public Vector3 AngularVelocity => _controlledHere && _body is not null ? _body.AngularVelocity : _shown.Angular;

    /// <summary>Whether the body is kinematic on the controlling client.</summary>
    public bool ControllerKinematic => _controlledHere && _body is not null ? _body.IsKinematic : _shown.Kinematic;

    private Vector3 _receivedVelocity;
    private Vector3 _receivedAngular;
    private bool _receivedKinematic;
    private (Vector3 Velocity, Vector3 Angular, bool Kinematic) _shown;

    protected internal override void OnCreated()
    {
        _view = NetworkView.Get(this);
        _body = GetComponent<RigidBody>();
        if (_body is null)
        {
            World.Log.Error($"BodySync on \"{Name}\" has no RigidBody beside it");
            return;
        }

        _ownKinematic = _body.IsKinematic;
        _pose = GetComponent<TransformSync>();
    }

    protected internal override void OnFrame()
    {
        if (_controlledHere || _timeline.Count == 0)
        {
            return;
        }

        // The newest state sent at or before the moment the pose shows; a state holds until the next one.
        var renderTime = World.Time.UnscaledTime - (_pose?.InterpolationDelay ?? InterpolationDelay);
        _timeline.Locate(renderTime, out var older, out _, out _);
        var state = _states[_timeline.Slot(older)];
        if (state != _shown && _body is not null && SimulateRemotely)
        {
            _body.IsKinematic = state.Kinematic;
            _body.Velocity = state.Velocity;
            _body.AngularVelocity = state.Angular;
        }

        _shown = state;
        _timeline.DropBefore(renderTime);
    }

    protected internal override void OnPhysicsStep()
    {
        if (_body is null || _view is null)
        {
            return;
        }

        var mine = _view.IsMine;
        if (mine == _controlledHere)
        {
            return;
        }

        _controlledHere = mine;
        if (mine)
        {
            _body.IsKinematic = _receivedKinematic || _ownKinematic;
            _body.Velocity = _receivedVelocity;
            _body.AngularVelocity = _receivedAngular;
        }
        else
        {
            _ownKinematic = _body.IsKinematic;
            _body.IsKinematic = !SimulateRemotely || _receivedKinematic;
        }
    }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        if (_body is null)
        {
            return;
        }

        var velocity = _body.Velocity;
        var angular = _body.AngularVelocity;
        var kinematic = _body.IsKinematic;
        byte flags = 0;
        if (Vector3.Distance(velocity, _sentVelocity) > VelocityThreshold)
        {
            flags |= VelocityBit;
        }

        if (Vector3.Distance(angular, _sentAngular) > AngularThreshold)
        {
            flags |= AngularBit;
        }

        if (kinematic != _sentKinematic)
        {
            flags |= KinematicBit;
        }

        if (flags != 0 && _sentAny)
        {
            _settle = SettleTicks;
        }
        else if (_settle > 0)
        {
            _settle--;
            flags = VelocityBit | AngularBit | KinematicBit;
        }

        if (writer.IsKeyframe || !_sentAny)
        {
            flags = VelocityBit | AngularBit | KinematicBit;
        }

        if (flags == 0)
        {
            return;
        }

        // The kinematic flag rides in the flags byte itself.
        writer.WriteByte((byte)(flags | (kinematic ? 8 : 0)));
        if ((flags & VelocityBit) != 0)
        {
            writer.WriteQuantized(velocity, VelocityPrecision);
            _sentVelocity = velocity;
        }

        if ((flags & AngularBit) != 0)
        {
            writer.WriteQuantized(angular, AngularPrecision);
            _sentAngular = angular;
        }

        _sentKinematic = kinematic;
        _sentAny = true;
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var flags = reader.ReadByte();
        var velocity = (flags & VelocityBit) != 0 ? reader.ReadQuantizedVector3(VelocityPrecision) : _receivedVelocity;
        var angular = (flags & AngularBit) != 0 ? reader.ReadQuantizedVector3(AngularPrecision) : _receivedAngular;
        if (reader.Failed || flags > 15 || !MathEx.IsFinite(velocity) || !MathEx.IsFinite(angular))
        {
            return;
        }

        _receivedVelocity = velocity;
        _receivedAngular = angular;
        _receivedKinematic = (flags & 8) != 0;
        var slot = _timeline.Push(reader.SentTime);
        if (slot >= 0)
        {
            _states[slot] = (velocity, angular, _receivedKinematic);
        }
    }

    void ISyncReset.OnControlChanged()
    {
        _sentAny = false;
        _settle = 0;
        _timeline.Clear();
    }
}
