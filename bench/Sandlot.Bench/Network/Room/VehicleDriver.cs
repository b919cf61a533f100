using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>Drives a vehicle round a wide circle once its client controls it: the body is pushed to the circle's speed each step.</summary>
internal sealed class VehicleDriver : Component
{
    private RigidBody? _body;
    private NetworkView? _view;
    private float _time;

    protected internal override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _view = GetComponent<NetworkView>();
    }

    protected internal override void OnPhysicsStep()
    {
        if (_body is null || _view is null || !_view.IsMine)
        {
            return;
        }

        _time += World.Time.FixedDeltaTime;
        var heading = _time * 0.4f;
        var velocity = new Vector3(MathF.Cos(heading), 0, -MathF.Sin(heading)) * 12f;
        _body.Velocity = _body.Velocity with { X = velocity.X, Z = velocity.Z };
        _body.AngularVelocity = new Vector3(0, 0.4f, 0);
    }
}
