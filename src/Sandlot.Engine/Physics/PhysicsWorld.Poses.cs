using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sandlot.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>Poses between transforms and bodies: moves game code made are pushed before a step, awake bodies' poses pulled after it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies whose transform was marked changed since the last push; told by the transform itself, so unmoved bodies cost nothing.</summary>
    private readonly List<RigidBody> _pushQueue = [];

    internal void QueuePush(RigidBody body) => _pushQueue.Add(body);

    /// <summary>Bodies whose transform game code moved since the last step are teleported there.</summary>
    private void PushTransforms()
    {
        var queue = _pushQueue;
        for (var i = 0; i < queue.Count; i++)
        {
            var body = queue[i];
            var link = body.Link;
            if (link == null)
            {
                continue;
            }

            // A body queued twice, or already teleported by its component, has its flag cleared.
            var t = link.Transform;
            if (!t.HasChanged)
            {
                continue;
            }

            if (t.Position != body.WrittenPosition || t.Rotation != body.WrittenRotation)
            {
                Teleport(body);
            }

            t.HasChanged = false;
        }

        queue.Clear();
    }

    /// <summary>
    /// One pass over Jitter2's awake bodies after its step: a dynamic body that fell through a terrain is put back on top,
    /// then its object's transform takes the body's pose. Sleeping bodies are not visited.
    /// </summary>
    private void FollowAwakeBodies()
    {
        var step = _stepCount;
        var guarded = TerrainsKeepingBodiesAbove();
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var j = active[i];
            if (j.Tag is not BodyLink link)
            {
                continue;
            }

            ref var data = ref j.Data;
            if (guarded && data.MotionType == MotionType.Dynamic)
            {
                KeepAboveTerrain(j, ref data);
            }

            var body = link.Component;
            if (body == null)
            {
                continue;
            }

            var rotation = Conv.Q(data.Orientation);
            var position = Conv.V(data.Position);
            var com = link.CenterOfMass;
            if (com != Vector3.Zero)
            {
                position -= Vector3.Transform(com, rotation);
            }

            var t = link.Transform;
            t.SetWorldPose(position, rotation);
            body.StepStartPosition = body.CurrentPosition;
            body.StepStartRotation = body.CurrentRotation;
            var root = t.Parent == null;
            body.WrittenPosition = root ? t.LocalPosition : t.Position;
            body.WrittenRotation = root ? t.LocalRotation : t.Rotation;
            body.CurrentPosition = body.WrittenPosition;
            body.CurrentRotation = body.WrittenRotation;
            body.SyncedStep = step;
        }
    }

    private bool TerrainsKeepingBodiesAbove()
    {
        for (var i = 0; i < _terrains.Count; i++)
        {
            if (_terrains[i].KeepBodiesAbove)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lifts a body whose centre ended under a terrain's surface until its bounds clear it, and stops its fall.</summary>
    private void KeepAboveTerrain(JBody j, ref RigidBodyData data)
    {
        var position = data.Position;
        for (var k = 0; k < _terrains.Count; k++)
        {
            var terrain = _terrains[k];
            if (!terrain.KeepBodiesAbove || !(position.Y < terrain.Top))
            {
                continue;
            }

            var h = terrain.HeightAt(position.X, position.Z);
            if (!(position.Y < h - 0.01f))
            {
                continue;
            }

            var lowest = float.MaxValue;
            foreach (var shape in j.Shapes)
            {
                lowest = MathF.Min(lowest, shape.WorldBoundingBox.Min.Y);
            }

            var lift = h - MathF.Min(lowest, position.Y) + 0.01f;
            j.Position = new JVector(position.X, position.Y + lift, position.Z);
            var v = j.Velocity;
            if (v.Y < 0f)
            {
                j.Velocity = new JVector(v.X * 0.5f, 0f, v.Z * 0.5f);
            }

            terrain.BodiesRescued++;
            BodiesRescued++;
            return;
        }
    }
}
