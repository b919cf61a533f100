using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Parallelization;
using JParallel = Jitter2.Parallelization.Parallel;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>Poses between transforms and bodies: moves game code made are pushed before a step, awake bodies' poses pulled after it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies whose transform was marked changed since the last push; told by the transform itself, so unmoved bodies cost nothing.</summary>
    private readonly List<RigidBody> _pushQueue = [];

    /// <summary>Below this many awake bodies the pass after a step stays on the main thread.</summary>
    private const int ParallelFollowFrom = 256;

    /// <summary>
    /// Bodies per worker task: small, so that every worker takes a share. The pass waits on memory (bodies, transforms)
    /// last touched by other cores, and spread over all of them it took about half the time of 256-body batches.
    /// </summary>
    private const int FollowBatchSize = 32;
    private readonly Jitter2.World.WorldStep _afterJitterStep;
    private readonly Action<JParallel.Batch> _followBatch;
    private int[] _deferred = [];
    private int _deferredCount;
    private int _followStep;
    private bool _guarded;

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
    /// Raised by Jitter2 at the end of its step, still inside it: kinematic moves end, then one pass over the awake bodies
    /// puts those that fell through a terrain back on top and writes each body's pose to its object's transform. Sleeping
    /// bodies are not visited. Stepping multithreaded, the pass runs on Jitter2's workers; what a worker may not do
    /// (lift a body, write a transform with a parent or children) is left to the main thread after them.
    /// </summary>
    private void AfterJitterStep(TimeStep timeStep)
    {
        EndMoves();
        _followStep = _stepCount;
        _guarded = TerrainsKeepingBodiesAbove();
        var bodies = _jitter.RigidBodies;
        var count = bodies.ActiveCount;
        if (!Multithreaded || count < ParallelFollowFrom)
        {
            FollowRange(0, count, concurrent: false);
            return;
        }

        if (_deferred.Length < count)
        {
            _deferred = new int[count];
        }

        _deferredCount = 0;
        bodies.ParallelForBatch(FollowBatchSize, _followBatch);
        var deferred = _deferredCount;
        Array.Sort(_deferred, 0, deferred);
        var active = bodies.Active;
        for (var i = 0; i < deferred; i++)
        {
            Follow(active[_deferred[i]], concurrent: false);
        }
    }

    private void FollowBatch(JParallel.Batch batch) => FollowRange(batch.Start, batch.End, concurrent: true);

    private void FollowRange(int start, int end, bool concurrent)
    {
        var active = _jitter.RigidBodies.Active;
        for (var i = start; i < end; i++)
        {
            if (!Follow(active[i], concurrent))
            {
                _deferred[Interlocked.Increment(ref _deferredCount) - 1] = i;
            }
        }
    }

    /// <summary>Puts one awake body back above a terrain if it fell through and writes its pose; false when that must wait for the main thread.</summary>
    private bool Follow(JBody j, bool concurrent)
    {
        if (j.Tag is not BodyLink link)
        {
            return true;
        }

        ref var data = ref j.Data;
        if (!IsFinite(in data))
        {
            // Putting it back moves it in Jitter2's tree and writes a log line: the main thread's work.
            if (concurrent)
            {
                return false;
            }

            Recover(j, link);
        }

        if (_guarded && data.MotionType == MotionType.Dynamic && TerrainUnder(data.Position, out var terrain, out var height))
        {
            if (concurrent)
            {
                return false;
            }

            Lift(j, terrain, height);
        }

        var body = link.Component;
        if (body == null)
        {
            return true;
        }

        var t = link.Transform;

        // Writing a transform with a parent or children reaches other transforms (and their bodies' queues).
        if (concurrent && (t.Parent != null || t.ChildCount != 0))
        {
            return false;
        }

        var rotation = Conv.Q(data.Orientation);
        var position = Conv.V(data.Position);
        var com = link.CenterOfMass;
        if (com != Vector3.Zero)
        {
            position -= Vector3.Transform(com, rotation);
        }

        t.SetWorldPose(position, rotation);
        body.StepStartPosition = body.CurrentPosition;
        body.StepStartRotation = body.CurrentRotation;
        var root = t.Parent == null;
        body.WrittenPosition = root ? t.LocalPosition : t.Position;
        body.WrittenRotation = root ? t.LocalRotation : t.Rotation;
        body.CurrentPosition = body.WrittenPosition;
        body.CurrentRotation = body.WrittenRotation;
        body.SyncedStep = _followStep;
        return true;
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

    /// <summary>The first terrain keeping bodies above whose surface is more than a hair above this centre of mass.</summary>
    private bool TerrainUnder(JVector position, [NotNullWhen(true)] out TerrainCollider? terrain, out float height)
    {
        for (var k = 0; k < _terrains.Count; k++)
        {
            terrain = _terrains[k];
            if (!terrain.KeepBodiesAbove || !(position.Y < terrain.Top))
            {
                continue;
            }

            height = terrain.HeightAt(position.X, position.Z);
            if (position.Y < height - 0.01f)
            {
                return true;
            }
        }

        terrain = null;
        height = 0f;
        return false;
    }

    /// <summary>Lifts a body until its bounds clear the surface, and stops its fall.</summary>
    private void Lift(JBody j, TerrainCollider terrain, float height)
    {
        var position = j.Position;
        var lowest = float.MaxValue;
        foreach (var shape in j.Shapes)
        {
            lowest = MathF.Min(lowest, shape.WorldBoundingBox.Min.Y);
        }

        var lift = height - MathF.Min(lowest, position.Y) + 0.01f;
        j.Position = new JVector(position.X, position.Y + lift, position.Z);
        var v = j.Velocity;
        if (v.Y < 0f)
        {
            j.Velocity = new JVector(v.X * 0.5f, 0f, v.Z * 0.5f);
        }

        terrain.BodiesRescued++;
        BodiesRescued++;
    }
}
