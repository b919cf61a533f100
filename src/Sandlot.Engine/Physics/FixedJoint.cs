using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Welds the body on its object to <see cref="ConnectedBody"/> (or to the world when that is null), holding the relative
/// pose they have when connected. Setting the connected body (or disabling the joint) frees the old connection.
/// </summary>
public sealed class FixedJoint : Component
{
    private RigidBody? _connectedBody;
    private WeldJoint? _joint;
    private JBody? _bodyA;
    private JBody? _bodyB;

    private Vector3 _anchor;

    /// <summary>The anchor in this object's local axes; a non-finite one is refused.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                World.Log.Error($"FixedJoint on \"{Name}\" refused anchor {value}");
                return;
            }

            _anchor = value;
        }
    }

    /// <summary>The anchor in the connected body's local axes, as it was when connected.</summary>
    public Vector3 ConnectedAnchor { get; private set; }

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }

            Disconnect();
            _connectedBody = value;
            if (IsRunning)
            {
                Connect();
            }
        }
    }

    public bool IsConnected => _joint != null;

    protected internal override void OnEnabled()
    {
        World.Physics.AddJoint(this);
        Connect();
    }

    protected internal override void OnDisabled()
    {
        Disconnect();
        World.Physics.RemoveJoint(this);
    }

    /// <summary>Reconnects when either body was rebuilt (disabled and enabled again).</summary>
    internal void Refresh()
    {
        var a = GetComponent<RigidBody>()?.Link?.Body;
        var b = _connectedBody?.Link?.Body;
        if (_joint != null && (a != _bodyA || b != _bodyB || (_bodyA != null && !_bodyA.IsValid)))
        {
            Disconnect();
        }

        if (_joint == null)
        {
            Connect();
        }
    }

    private void Connect()
    {
        var own = GetComponent<RigidBody>();
        var a = own?.Link?.Body;
        if (a == null || !a.IsValid)
        {
            return;
        }

        var physics = World.Physics;
        var b = _connectedBody?.Link?.Body ?? physics.Jitter.NullBody;
        if (b == a)
        {
            World.Log.Error($"FixedJoint on \"{Name}\" refused to connect its body to itself");
            return;
        }

        var anchor = Transform.TransformPoint(Anchor);
        ConnectedAnchor = _connectedBody != null ? _connectedBody.Transform.InverseTransformPoint(anchor) : anchor;
        _joint = new WeldJoint(physics.Jitter, a, b, Conv.J(anchor));
        _bodyA = a;
        _bodyB = _connectedBody?.Link?.Body;
        a.SetActivationState(true);
    }

    private void Disconnect()
    {
        if (_joint == null)
        {
            return;
        }

        if (_bodyA != null && _bodyA.IsValid && (_bodyB == null || _bodyB.IsValid))
        {
            _joint.Remove();
            _bodyA.SetActivationState(true);
        }

        _joint = null;
        _bodyA = null;
        _bodyB = null;
    }
}
