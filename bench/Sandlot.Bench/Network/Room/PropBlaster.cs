using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>On the master client: every few seconds a blast at one of the props throws the owned props around it, as a barrel going off does.</summary>
internal sealed class PropBlaster(IReadOnlyList<RigidBody> props, float every, float radius) : Component
{
    private float _next;
    private int _target;

    protected internal override void OnFrame()
    {
        if (_next == 0f)
        {
            _next = World.Time.Time + every;
        }

        if (World.Time.Time < _next || props.Count == 0)
        {
            return;
        }

        _next += every;
        _target = (_target + 37) % props.Count;
        var center = props[_target].Position;
        for (var i = 0; i < props.Count; i++)
        {
            var body = props[i];
            if (body.SceneObject.IsDestroyed || NetworkView.Get(body) is not { IsMine: true })
            {
                continue;
            }

            if (Vector3.Distance(body.Position, center) < radius)
            {
                body.AddExplosionForce(8f * body.Mass, center - Vector3.UnitY, radius, 1f, ForceMode.Impulse);
            }
        }
    }
}
