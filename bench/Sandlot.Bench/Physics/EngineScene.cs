using System.Diagnostics;
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Physics;

/// <summary>
/// The scene through the engine: a terrain collider (with its put-back on) and 1,200 objects with a rigid body and a box or
/// capsule collider. A step is the engine's physics step and its reports: transforms pushed, Jitter2's step, put-back,
/// poses pulled back to transforms, trigger and collision reports.
/// </summary>
internal sealed class EngineScene : IScene
{
    private readonly World _world = new(new WorldOptions { Name = "bench" });
    private readonly PhysicsWorld _physics;
    private readonly float[] _heights = SceneSetup.Heights();
    private readonly List<RigidBody> _bodies = [];
    private readonly Vector3[] _origins = SceneSetup.RayOrigins();
    private readonly WorldScope _scope;

    public EngineScene(bool multi, int seed)
    {
        _scope = _world.Enter();
        _physics = _world.Physics;
        _physics.Multithreaded = multi;
        var terrain = new SceneObject(_world, "Terrain").AddComponent<TerrainCollider>();
        terrain.SetHeights(_heights, SceneSetup.Grid, SceneSetup.Grid, 1f);
        foreach (var drop in SceneSetup.Drops(seed))
        {
            var obj = new SceneObject(_world, "Prop");
            obj.Transform.Position = drop.Position;

            // The body first: its colliders join it at once, with no static stand-in made and dropped for each.
            _bodies.Add(obj.AddComponent<RigidBody>());
            if (drop.Capsule)
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = drop.Size.X;
                capsule.Height = drop.Size.Y;
            }
            else
            {
                obj.AddComponent<BoxCollider>().Size = drop.Size;
            }
        }

        // A frame of no time starts the components; from then on only the physics step is timed, as for bare Jitter2.
        _world.Frame(0f);
    }

    public Jitter2.World Jitter => _physics.Jitter;

    public bool Multithreaded
    {
        get => _physics.Multithreaded;
        set => _physics.Multithreaded = value;
    }

    public int Awake => _physics.ActiveBodyCount;

    public int PutBack => _physics.BodiesRescued;

    public Vector3 BodyCenter(int index) => _bodies[index].WorldCenterOfMass;

    public bool BodyAwake(int index) => !_bodies[index].IsSleeping;

    public void Step()
    {
        _physics.Step(SceneSetup.Dt);
        _physics.ReportContacts();
    }

    public void CastRays()
    {
        foreach (var o in _origins)
        {
            _physics.Raycast(new Ray(o, -Vector3.UnitY), out _);
        }
    }

    /// <summary>The same rays straight into Jitter2's tree of our world (our triangle test included), to tell our query layer from the scene.</summary>
    public void CastRaysIntoTree()
    {
        var tree = _physics.Jitter.DynamicTree;
        var down = new Jitter2.LinearMath.JVector(0f, -1f, 0f);
        foreach (var o in _origins)
        {
            tree.RayCast(new Jitter2.LinearMath.JVector(o.X, o.Y, o.Z), down, null, null, out _, out _, out _);
        }
    }

    /// <summary>For scale: the median of whole engine frames of one fixed step each, physics included.</summary>
    public double FrameMedian(int frames)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            _world.Frame(SceneSetup.Dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        return Stats.Of(times).Median;
    }

    public void CountBodies(ref int under, ref int offEdge)
    {
        foreach (var body in _bodies)
        {
            var p = body.WorldCenterOfMass;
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

    public void Dispose()
    {
        _physics.Dispose();
        _scope.Dispose();
    }
}
