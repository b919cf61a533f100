using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Sandlot.Bench.Physics;

/// <summary>
/// The scene in Jitter2 alone, set up as the engine sets up its own: friction 0.6, no bounce, mass 1, the engine's
/// default angular damping, gravity on each body's first step. Unless <c>raw</c>, it also runs <see cref="BareTerrainNet"/>
/// after each step, the put-back the engine's terrain does, so both sides simulate the same thing.
/// </summary>
internal sealed class BareScene : IScene
{
    private readonly JWorld _world = new() { SolveMode = Jitter2.SolveMode.Deterministic };
    private readonly float[] _heights = SceneSetup.Heights();
    private readonly List<RigidBody> _bodies = [];
    private readonly BareTerrainNet? _net;
    private readonly JVector[] _origins;
    private readonly JVector _down = new(0f, -1f, 0f);

    public BareScene(bool multi, bool raw, int seed)
    {
        Multithreaded = multi;
        const int grid = SceneSetup.Grid;
        var points = new JVector[grid * grid];
        for (var z = 0; z < grid; z++)
        {
            for (var x = 0; x < grid; x++)
            {
                points[(z * grid) + x] = new JVector(x, _heights[(z * grid) + x], z);
            }
        }

        var mesh = new TriangleMesh(points, Sandlot.Engine.Physics.TerrainCollider.BuildIndices(grid, grid), true);
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Friction = SceneSetup.Friction;
        ground.Restitution = 0f;
        var shapes = new List<RigidBodyShape>();
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new TriangleShape(mesh, i));
        }

        ground.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var drop in SceneSetup.Drops(seed))
        {
            var body = _world.CreateRigidBody();

            // Placed first, as the engine does: moving a body re-inserts its shapes in the tree.
            body.Position = new JVector(drop.Position.X, drop.Position.Y, drop.Position.Z);
            body.AddShape(drop.Capsule ? new CapsuleShape(drop.Size.X, SceneSetup.CapsuleLength(drop.Size)) : new BoxShape(new JVector(drop.Size.X, drop.Size.Y, drop.Size.Z)));
            body.SetMassInertia(1f);
            body.Damping = (0f, SceneSetup.AngularDrag * SceneSetup.Dt);
            body.Friction = SceneSetup.Friction;
            body.Restitution = 0f;

            // Jitter2 prepares gravity at the end of a step, so a new body would miss it on its first; the engine seeds it.
            body.Data.DeltaVelocity = _world.Gravity * SceneSetup.Dt;
            _bodies.Add(body);
        }

        _net = raw ? null : new BareTerrainNet(_world, _heights);
        var origins = SceneSetup.RayOrigins();
        _origins = new JVector[origins.Length];
        for (var i = 0; i < origins.Length; i++)
        {
            _origins[i] = new JVector(origins[i].X, origins[i].Y, origins[i].Z);
        }
    }

    public Jitter2.World Jitter => _world;

    public bool Multithreaded { get; set; }

    public int Awake => _world.RigidBodies.ActiveCount;

    public int PutBack => _net?.PutBack ?? 0;

    public Vector3 BodyCenter(int index) => Conv(_bodies[index].Position);

    public bool BodyAwake(int index) => _bodies[index].IsActive;

    public void Step()
    {
        _world.Step(SceneSetup.Dt, Multithreaded);
        _net?.Run();
    }

    public void CastRays()
    {
        var tree = _world.DynamicTree;
        foreach (var o in _origins)
        {
            tree.RayCast(o, _down, null, null, out _, out _, out _);
        }
    }

    public void CastRaysIntoTree() => CastRays();

    public void CountBodies(ref int under, ref int offEdge)
    {
        foreach (var body in _bodies)
        {
            var p = body.Position;
            if (!SceneSetup.OnGrid(p.X, p.Z))
            {
                offEdge++;
            }
            else if (p.Y < SceneSetup.SurfaceHeight(_heights, p.X, p.Z) - 0.3f)
            {
                under++;
            }
        }
    }

    public void Dispose() => _world.Dispose();

    internal static Vector3 Conv(JVector v) => new(v.X, v.Y, v.Z);
}
