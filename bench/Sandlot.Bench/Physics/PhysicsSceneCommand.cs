using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using JWorld = Jitter2.World;

namespace Sandlot.Bench.Physics;

/// <summary>
/// `physics-scene [steps]`: 1,000 boxes (sides 0.5 to 1.5) and 200 capsules dropped from 2 to 30 units onto a 150 × 150
/// terrain, built once in bare Jitter2 and once through the engine, each single-threaded and multithreaded. Reports the
/// median and 95th-percentile step in the busy first 5 s and once settled, 100 downward ray casts, bytes allocated per
/// settled step, and how many bodies ended under the ground.
/// </summary>
internal static class PhysicsSceneCommand
{
    private const int Grid = 151;
    private const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        Console.WriteLine($"physics-scene: 1000 boxes + 200 capsules on a {Grid - 1}x{Grid - 1} terrain, {steps} steps of {Dt} s, {Environment.ProcessorCount} cores");
        Console.WriteLine("run                  busy med   busy p95   settled med  settled p95  100 rays   alloc/step  under ground  rescued  off edge");
        foreach (var multi in new[] { false, true })
        {
            Report(multi ? "bare Jitter2, MT" : "bare Jitter2, 1T", RunBare(steps, multi));
            Report(multi ? "engine, MT" : "engine, 1T", RunEngine(steps, multi));
        }

        return 0;
    }

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name,-20} {Ms(Percentile(r.Busy, 0.5)),8} {Ms(Percentile(r.Busy, 0.95)),10} {Ms(Percentile(r.Settled, 0.5)),12} {Ms(Percentile(r.Settled, 0.95)),12} {Ms(r.Rays),9} {r.AllocPerStep,11:F0} {r.Under,13} {r.Rescued,8} {r.OffEdge,9}");

    private static string Ms(double seconds) => (seconds * 1000.0).ToString("F3", CultureInfo.InvariantCulture) + " ms";

    private static float Height(int x, int z) => (2.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f)) + (0.8f * MathF.Sin((x + z) * 0.31f));

    private static float[] Heights()
    {
        var h = new float[Grid * Grid];
        for (var z = 0; z < Grid; z++)
        {
            for (var x = 0; x < Grid; x++)
            {
                h[(z * Grid) + x] = Height(x, z);
            }
        }

        return h;
    }

    private readonly record struct Drop(Vector3 Position, bool Capsule, Vector3 Size);

    private static List<Drop> Drops()
    {
#pragma warning disable CA5394
        var random = new System.Random(7);
        var drops = new List<Drop>();
        for (var i = 0; i < 1200; i++)
        {
            var capsule = i >= 1000;
            var x = 5f + (random.NextSingle() * 140f);
            var z = 5f + (random.NextSingle() * 140f);
            var y = Height((int)x, (int)z) + 4f + 2f + (random.NextSingle() * 28f);
            var size = capsule ? new Vector3(0.3f + (random.NextSingle() * 0.2f), 1f + random.NextSingle(), 0f) : new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
            drops.Add(new Drop(new Vector3(x, y, z), capsule, size));
        }
#pragma warning restore CA5394

        return drops;
    }

    private static Vector3[] RayOrigins()
    {
#pragma warning disable CA5394
        var random = new System.Random(11);
        var origins = new Vector3[100];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(5f + (random.NextSingle() * 140f), 60f, 5f + (random.NextSingle() * 140f));
        }
#pragma warning restore CA5394

        return origins;
    }

    private sealed class Result
    {
        public List<double> Busy { get; } = [];

        public List<double> Settled { get; } = [];

        public double Rays { get; set; }

        public double AllocPerStep { get; set; }

        public int Under { get; set; }

        public int Rescued { get; set; }

        public int OffEdge { get; set; }
    }

    private static Result RunBare(int steps, bool multi)
    {
        using var world = new JWorld();
        var heights = Heights();
        var points = new JVector[Grid * Grid];
        for (var z = 0; z < Grid; z++)
        {
            for (var x = 0; x < Grid; x++)
            {
                points[(z * Grid) + x] = new JVector(x, heights[(z * Grid) + x], z);
            }
        }

        var mesh = new TriangleMesh(points, TerrainCollider.BuildIndices(Grid, Grid), true);
        var ground = world.CreateRigidBody();
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var shapes = new List<RigidBodyShape>();
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new TriangleShape(mesh, i));
        }

        ground.AddShapes(shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        foreach (var drop in Drops())
        {
            var body = world.CreateRigidBody();
            body.AddShape(drop.Capsule ? new CapsuleShape(drop.Size.X, drop.Size.Y) : new BoxShape(new JVector(drop.Size.X, drop.Size.Y, drop.Size.Z)));
            body.Position = new JVector(drop.Position.X, drop.Position.Y, drop.Position.Z);
            body.Damping = (0f, 0.05f * Dt);
            bodies.Add(body);
        }

        var result = new Result();
        Measure(steps, result, () => world.Step(Dt, multi));
        var origins = RayOrigins();
        result.Rays = TimeWarm(() =>
        {
            foreach (var o in origins)
            {
                world.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
            }
        });
        foreach (var body in bodies)
        {
            var p = body.Position;
            if (p.X < 0f || p.Z < 0f || p.X > Grid - 1 || p.Z > Grid - 1)
            {
                result.OffEdge++;
            }
            else if (p.Y < SurfaceHeight(heights, p.X, p.Z) - 0.3f)
            {
                result.Under++;
            }
        }

        return result;
    }

    private static Result RunEngine(int steps, bool multi)
    {
        var world = new World(new WorldOptions { Name = "bench" });
        world.Physics.Multithreaded = multi;
        var heights = Heights();
        var terrainObject = new SceneObject(world, "Terrain");
        var terrain = terrainObject.AddComponent<TerrainCollider>();
        terrain.SetHeights(heights, Grid, Grid, 1f);
        var bodies = new List<RigidBody>();
        foreach (var drop in Drops())
        {
            var obj = new SceneObject(world, "Prop");
            obj.Transform.Position = drop.Position;
            if (drop.Capsule)
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = drop.Size.X;
                capsule.Height = drop.Size.Y + (2f * drop.Size.X);
            }
            else
            {
                obj.AddComponent<BoxCollider>().Size = drop.Size;
            }

            bodies.Add(obj.AddComponent<RigidBody>());
        }

        var result = new Result();
        Measure(steps, result, () => world.Frame(Dt));
        var origins = RayOrigins();
        result.Rays = TimeWarm(() =>
        {
            foreach (var o in origins)
            {
                world.Physics.Raycast(new Ray(o, -Vector3.UnitY), out _);
            }
        });
        foreach (var body in bodies)
        {
            var p = body.WorldCenterOfMass;
            if (p.X < 0f || p.Z < 0f || p.X > Grid - 1 || p.Z > Grid - 1)
            {
                result.OffEdge++;
            }
            else if (p.Y < SurfaceHeight(heights, p.X, p.Z) - 0.3f)
            {
                result.Under++;
            }
        }

        result.Rescued = world.Physics.BodiesRescued;
        world.Physics.Dispose();
        return result;
    }

    private static void Measure(int steps, Result result, Action step)
    {
        var busySteps = (int)(5f / Dt);
        var settledStart = Math.Max(busySteps, steps - 100);
        long allocStart = 0;
        for (var i = 0; i < steps; i++)
        {
            if (i == settledStart)
            {
                allocStart = GC.GetTotalAllocatedBytes(true);
            }

            var t = Time(step);
            if (i < busySteps)
            {
                result.Busy.Add(t);
            }
            else if (i >= settledStart)
            {
                result.Settled.Add(t);
            }
        }

        result.AllocPerStep = (GC.GetTotalAllocatedBytes(true) - allocStart) / (double)Math.Max(1, steps - settledStart);
    }

    /// <summary>Runs once to warm up (JIT, caches), then takes the best of five runs.</summary>
    private static double TimeWarm(Action action)
    {
        action();
        var best = double.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            best = Math.Min(best, Time(action));
        }

        return best;
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }

    private static float SurfaceHeight(float[] heights, float x, float z)
    {
        var ix = Math.Clamp((int)x, 0, Grid - 2);
        var iz = Math.Clamp((int)z, 0, Grid - 2);
        var fx = Math.Clamp(x - ix, 0f, 1f);
        var fz = Math.Clamp(z - iz, 0f, 1f);
        var h00 = heights[(iz * Grid) + ix];
        var h10 = heights[(iz * Grid) + ix + 1];
        var h01 = heights[((iz + 1) * Grid) + ix];
        var h11 = heights[((iz + 1) * Grid) + ix + 1];
        return fz > fx ? h00 + (fz * (h01 - h00)) + (fx * (h11 - h01)) : h00 + (fx * (h10 - h00)) + (fz * (h11 - h10));
    }
}
