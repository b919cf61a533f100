using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using JWorld = Jitter2.World;
using SolveMode = Jitter2.SolveMode;

namespace Sandlot.Engine.Physics;

/// <summary>
/// One world's rigid-body physics (Jitter2 inside). Each fixed step, after the components' step callbacks:
/// <list type="number">
/// <item>transforms that game code moved are pushed to their bodies (teleports), kinematic moves and gathered forces are applied, wheels act;</item>
/// <item>Jitter2 steps; at its end, in one pass over the awake bodies, those that fell through a terrain are put back and transforms follow their bodies (previous and current poses kept for drawing);</item>
/// <item>then <see cref="ReportContacts"/> sends trigger and collision reports.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, IWorldSystem
{
    public const int AllLayers = -1;
    private const int WheelSolverRounds = 6;

    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly LayerFilter _layerFilter;
    private int _ignoredLayerPairs;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<RigidBody> _pendingForces = [];
    private readonly List<RigidBody> _pendingMoves = [];
    private readonly List<RigidBody> _moved = [];
    private readonly List<TerrainCollider> _terrains = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<FixedJoint> _joints = [];
    private int _stepCount;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jitter = new JWorld();
        Array.Fill(_layerMatrix, uint.MaxValue);
        _jitter.Gravity = Conv.J(_gravity);
        _layerFilter = new LayerFilter(_layerMatrix);
        _jitter.SubstepCount = _substeps;
        _jitter.SolveMode = SolveMode.Deterministic;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _afterJitterStep = AfterJitterStep;
        _followBatch = FollowBatch;
        _jitter.PostStep += _afterJitterStep;
        _rayPre = RayFilter;
        _sweepPre = SweepFilter;
    }

    internal JWorld Jitter => _jitter;

    internal World World => _world;

    /// <summary>Gravity in units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                _world.Log.Error($"Physics refused gravity {value}");
                return;
            }

            _gravity = value;
            _jitter.Gravity = Conv.J(value);
            foreach (var body in _bodies)
            {
                body.WakeUp();
            }
        }
    }

    /// <summary>Step with Jitter2's worker threads. Off by default, which keeps steps deterministic; the desktop program turns it on.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>
    /// Solve contacts in an order of their own rather than the broad phase's (on by default). The broad phase's pair set
    /// is hashed with the process's random hash seed, so without this two runs of the same seed part in the last float
    /// bits as soon as a body touches two shapes at once.
    /// </summary>
    public bool Deterministic
    {
        get => _jitter.SolveMode == SolveMode.Deterministic;
        set => _jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Jitter2 substeps per physics step (1 to 8).</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 8);
            _jitter.SubstepCount = _substeps;
        }
    }

    /// <summary>Jitter2's solver and relaxation iterations per (sub)step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _jitter.SolverIterations;
        set => _jitter.SolverIterations = (Math.Clamp(value.Solver, 1, 64), Math.Clamp(value.Relaxation, 0, 64));
    }

    /// <summary>Whether queries that say <see cref="TriggerInteraction.UseGlobal"/> hit triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies put back above a terrain since the world began.</summary>
    public int BodiesRescued { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Jitter2 bodies awake now, static bodies excluded.</summary>
    public int ActiveBodyCount => _jitter.RigidBodies.ActiveCount;

    /// <summary>Physics steps taken.</summary>
    public int StepCount => _stepCount;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            _world.Log.Error($"Physics refused layers {layerA} and {layerB}: layers are 0 to 31");
            return;
        }

        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }

        _ignoredLayerPairs = 0;
        foreach (var row in _layerMatrix)
        {
            _ignoredLayerPairs += 32 - BitOperations.PopCount(row);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_layerMatrix[layerA] & (1u << layerB)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetCollisionMask(int layer) => layer is >= 0 and <= 31 ? unchecked((int)_layerMatrix[layer]) : 0;

    /// <summary>One fixed step; the world calls it after the step callbacks.</summary>
    void IWorldSystem.OnFixedStep(float deltaTime) => Step(deltaTime);

    void IWorldSystem.OnStepReports() => ReportContacts();

    internal void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        _stepCount++;

        // Jitter2 asks the filter about every overlapping pair, sleeping ones too; while no trigger exists and every layer
        // meets every other, it would pass them all, so Jitter2 steps without it.
        _jitter.BroadPhaseFilter = _triggers.Count > 0 || _ignoredLayerPairs > 0 ? _layerFilter : null;
        PushTransforms();
        ApplyMoves(deltaTime);
        StepJoints();
        StepWheels(deltaTime);
        ApplyForces();
        StepJitter(deltaTime);
    }

    private void ApplyMoves(float dt)
    {
        foreach (var body in _pendingMoves)
        {
            var link = body.Link;
            if (link == null || !body.HasMoveTarget)
            {
                continue;
            }

            var j = link.Body;
            var targetCom = body.MoveTargetPosition + Vector3.Transform(link.CenterOfMass, body.MoveTargetRotation);
            var velocity = (targetCom - Conv.V(j.Position)) / dt;
            var delta = body.MoveTargetRotation * Quaternion.Inverse(Conv.Q(j.Orientation));
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            var angular = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : default;
            if (!MathEx.IsFinite(velocity) || !MathEx.IsFinite(angular))
            {
                // A target so far off that the speed to reach it in one step overflows.
                body.Refuse($"a move to {body.MoveTargetPosition}");
                body.HasMoveTarget = false;
                continue;
            }

            j.Velocity = Conv.J(velocity);
            j.AngularVelocity = Conv.J(angular);
            j.SetActivationState(true);
            _moved.Add(body);
        }

        _pendingMoves.Clear();
    }

    private void EndMoves()
    {
        foreach (var body in _moved)
        {
            var link = body.Link;
            body.HasMoveTarget = false;
            if (link == null)
            {
                continue;
            }

            link.Body.Velocity = default;
            link.Body.AngularVelocity = default;
            link.Body.Position = Conv.J(body.MoveTargetPosition + Vector3.Transform(link.CenterOfMass, body.MoveTargetRotation));
            link.Body.Orientation = Conv.J(body.MoveTargetRotation);
        }

        _moved.Clear();
    }

    private void ApplyForces()
    {
        foreach (var body in _pendingForces)
        {
            body.HasPendingForces = false;
            var link = body.Link;
            if (link == null || body.IsKinematic)
            {
                ClearPending(body);
                continue;
            }

            var j = link.Body;
            var dv = (body.PendingImpulse / body.Mass) + body.PendingVelocityChange;
            var angularImpulse = Conv.J(body.PendingAngularImpulse);
            var dw = Conv.V(Jitter2.LinearMath.JVector.Transform(angularImpulse, j.Data.InverseInertiaWorld)) + body.PendingAngularVelocityChange;
            ClearPending(body);
            if (dv == Vector3.Zero && dw == Vector3.Zero)
            {
                continue;
            }

            var velocity = Conv.V(j.Velocity) + dv;
            var angular = Conv.V(j.AngularVelocity) + dw;
            if (!MathEx.IsFinite(velocity) || !MathEx.IsFinite(angular))
            {
                // Each force was finite, but their sum overflowed.
                body.Refuse($"forces adding up to a velocity change of {dv} and {dw}");
                continue;
            }

            j.Velocity = Conv.J(Restrict(velocity, body.Constraints, linear: true));
            j.AngularVelocity = Conv.J(Restrict(angular, body.Constraints, linear: false));
            j.SetActivationState(true);
        }

        _pendingForces.Clear();

        static void ClearPending(RigidBody body)
        {
            body.PendingImpulse = default;
            body.PendingVelocityChange = default;
            body.PendingAngularImpulse = default;
            body.PendingAngularVelocityChange = default;
        }
    }

    private void StepJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].Refresh();
        }
    }

    private void StepWheels(float dt)
    {
        if (_wheels.Count == 0)
        {
            return;
        }

        foreach (var wheel in _wheels)
        {
            if (wheel.AttachedRigidBody is { } body)
            {
                body.WheelsGrounded = 0;
            }
        }

        foreach (var wheel in _wheels)
        {
            wheel.Probe(dt);
        }

        foreach (var wheel in _wheels)
        {
            wheel.Drive(dt);
        }

        for (var round = 0; round < WheelSolverRounds; round++)
        {
            foreach (var wheel in _wheels)
            {
                wheel.SolveGrip(dt, round == WheelSolverRounds - 1);
            }
        }
    }

    public void Dispose() => _jitter.Dispose();
}
