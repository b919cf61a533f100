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
/// `physics-scene [steps] [runs] [bare|engine][1T|MT]`: 1,000 boxes (sides 0.5 to 1.5) and 200 capsules dropped from 2 to 30 units onto a
/// 150 × 150 terrain, built once in bare Jitter2 and once through the engine, each single-threaded and multithreaded,
/// the whole set repeated <c>runs</c> times (bare and engine take turns going first; a last argument keeps one side or one threading). Both sides time the same work: bare
/// Jitter2's <c>World.Step</c> against the engine's physics step (transforms pushed, the Jitter2 step, poses pulled back,
/// trigger and collision reports), nothing else of the engine's frame. Per run: median and 95th-percentile step in the
/// busy first 5 s and over the last 100 steps (settled), the median of many batches of 100 downward ray casts, bytes
/// allocated per settled step, bodies awake at the end and how many ended under the ground. The summary gives the median
/// across runs of each figure with its spread (lowest to highest run), so machine noise shows, and engine over bare.
/// </summary>
internal static class PhysicsSceneCommand
{
    private const int Grid = 151;
    private const float Dt = 0.02f;
    private const float Friction = 0.6f;
    private const int RayBatches = 400;
    private const int SettledSteps = 100;

    private enum Config
    {
        BareSingle,
        EngineSingle,
        BareMulti,
        EngineMulti,
    }

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var only = args.Length > 2 ? args[2] : "";
        Console.WriteLine($"physics-scene: 1000 boxes + 200 capsules on a {Grid - 1}x{Grid - 1} terrain, {steps} steps of {Dt} s, {runs} runs, {Environment.ProcessorCount} cores");
        Console.WriteLine("timed: bare = Jitter2 World.Step; engine = PhysicsWorld.Step + reports (push, Jitter2 step, pull-back); rays = median of " + RayBatches + " batches of 100");
        Console.WriteLine();
        Console.WriteLine("run  config            busy med   busy p95  settled med  settled p95   100 rays  alloc/step  awake  under  rescued  off edge  frame med");
        var results = new Dictionary<Config, List<Result>>();
        foreach (var config in Enum.GetValues<Config>())
        {
            results[config] = [];
        }

        for (var run = 0; run < runs; run++)
        {
            foreach (var multi in new[] { false, true })
            {
                var bareConfig = multi ? Config.BareMulti : Config.BareSingle;
                var engineConfig = multi ? Config.EngineMulti : Config.EngineSingle;
                var order = run % 2 == 0 ? new[] { bareConfig, engineConfig } : new[] { engineConfig, bareConfig };
                foreach (var config in order)
                {
                    var bare = config is Config.BareSingle or Config.BareMulti;
                    if ((only.Contains("bare", StringComparison.Ordinal) && !bare) || (only.Contains("engine", StringComparison.Ordinal) && bare)
                        || (only.Contains("1T", StringComparison.Ordinal) && multi) || (only.Contains("MT", StringComparison.Ordinal) && !multi))
                    {
                        continue;
                    }

                    Settle();
                    var r = bare ? RunBare(steps, multi) : RunEngine(steps, multi);
                    results[config].Add(r);
                    ReportRun(run + 1, config, r);
                }
            }
        }

        ReportSummary(results);
        return 0;
    }

    private static string Name(Config config) => config switch
    {
        Config.BareSingle => "bare Jitter2, 1T",
        Config.EngineSingle => "engine, 1T",
        Config.BareMulti => "bare Jitter2, MT",
        _ => "engine, MT",
    };

    private static void ReportRun(int run, Config config, Result r) =>
        Console.WriteLine($"{run,3}  {Name(config),-16} {Ms(r.BusyMedian),10} {Ms(r.BusyP95),10} {Ms(r.SettledMedian),12} {Ms(r.SettledP95),12} {Ms(r.Rays),10} {r.AllocPerStep,11:F0} {r.Awake,6} {r.Under,6} {r.Rescued,8} {r.OffEdge,9} {(r.Frame > 0 ? Ms(r.Frame) : "-"),10}");

    private static void ReportSummary(Dictionary<Config, List<Result>> results)
    {
        foreach (var list in results.Values)
        {
            if (list.Count == 0)
            {
                return;
            }
        }

        Console.WriteLine();
        Console.WriteLine("median across runs [lowest run .. highest run]");
        Console.WriteLine("config            busy med                   busy p95                   settled med             settled p95             100 rays                alloc/step  under");
        foreach (var (config, list) in results)
        {
            Console.WriteLine($"{Name(config),-16} {Spread(list, r => r.BusyMedian),-26} {Spread(list, r => r.BusyP95),-26} {Spread(list, r => r.SettledMedian),-23} {Spread(list, r => r.SettledP95),-23} {Spread(list, r => r.Rays),-23} {Median(list, r => r.AllocPerStep),10:F0} {Median(list, r => r.Under),6:F0}");
        }

        Console.WriteLine();
        Console.WriteLine("engine / bare (medians across runs; at most 1.10 asked)");
        Console.WriteLine("threads   busy med  busy p95  settled med  settled p95  100 rays");
        foreach (var (bare, engine, name) in new[] { (Config.BareSingle, Config.EngineSingle, "1T"), (Config.BareMulti, Config.EngineMulti, "MT") })
        {
            double Ratio(Func<Result, double> pick) => Median(results[engine], pick) / Math.Max(1e-12, Median(results[bare], pick));
            Console.WriteLine($"{name,-8} {Ratio(r => r.BusyMedian),9:F2} {Ratio(r => r.BusyP95),9:F2} {Ratio(r => r.SettledMedian),12:F2} {Ratio(r => r.SettledP95),12:F2} {Ratio(r => r.Rays),9:F2}");
        }
    }

    private static string Spread(List<Result> list, Func<Result, double> pick)
    {
        var min = double.MaxValue;
        var max = double.MinValue;
        foreach (var r in list)
        {
            min = Math.Min(min, pick(r));
            max = Math.Max(max, pick(r));
        }

        return $"{Ms(Median(list, pick))} [{Num(min)}..{Num(max)}]";
    }

    private static double Median(List<Result> list, Func<Result, double> pick)
    {
        var values = new double[list.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = pick(list[i]);
        }

        return Percentile(values, values.Length, 0.5);
    }

    private static string Ms(double seconds) => Num(seconds) + " ms";

    private static string Num(double seconds) => (seconds * 1000.0).ToString("F3", CultureInfo.InvariantCulture);

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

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
        public double BusyMedian { get; set; }

        public double BusyP95 { get; set; }

        public double SettledMedian { get; set; }

        public double SettledP95 { get; set; }

        public double Rays { get; set; }

        public double AllocPerStep { get; set; }

        public double Frame { get; set; }

        public int Awake { get; set; }

        public int Under { get; set; }

        public int Rescued { get; set; }

        public int OffEdge { get; set; }
    }

    /// <summary>The same scene in Jitter2 alone: the engine's default material (friction 0.6, no bounce), mass 1, the engine's default damping.</summary>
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
        ground.Friction = Friction;
        ground.Restitution = 0f;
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
            body.SetMassInertia(1f);
            body.Position = new JVector(drop.Position.X, drop.Position.Y, drop.Position.Z);
            body.Damping = (0f, 0.05f * Dt);
            body.Friction = Friction;
            body.Restitution = 0f;
            bodies.Add(body);
        }

        var result = new Result();
        Measure(steps, result, () => world.Step(Dt, multi));
        result.Awake = world.RigidBodies.ActiveCount;
        var origins = RayOrigins();
        var down = new JVector(0f, -1f, 0f);
        result.Rays = TimeBatches(() =>
        {
            foreach (var o in origins)
            {
                world.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), down, null, null, out _, out _, out _);
            }
        });
        foreach (var body in bodies)
        {
            Count(result, heights, Conv(body.Position));
        }

        return result;
    }

    private static Vector3 Conv(JVector v) => new(v.X, v.Y, v.Z);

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

            // The body first: its colliders join it at once, with no static stand-in made and dropped for each.
            bodies.Add(obj.AddComponent<RigidBody>());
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
        }

        // A frame of no time starts the components; from then on only the physics step is timed, as for bare Jitter2.
        world.Frame(0f);
        var physics = world.Physics;
        var result = new Result();
        using (world.Enter())
        {
            Measure(steps, result, () =>
            {
                physics.Step(Dt);
                physics.ReportContacts();
            });
        }

        result.Awake = physics.ActiveBodyCount;
        var origins = RayOrigins();
        result.Rays = TimeBatches(() =>
        {
            foreach (var o in origins)
            {
                physics.Raycast(new Ray(o, -Vector3.UnitY), out _);
            }
        });

        // For scale: the whole engine frame of this scene once settled, physics step included.
        var frames = new double[SettledSteps];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = Time(() => world.Frame(Dt));
        }

        result.Frame = Percentile(frames, frames.Length, 0.5);
        foreach (var body in bodies)
        {
            Count(result, heights, body.WorldCenterOfMass);
        }

        result.Rescued = physics.BodiesRescued;
        physics.Dispose();
        return result;
    }

    private static void Count(Result result, float[] heights, Vector3 p)
    {
        if (p.X < 0f || p.Z < 0f || p.X > Grid - 1 || p.Z > Grid - 1)
        {
            result.OffEdge++;
        }
        else if (p.Y < SurfaceHeight(heights, p.X, p.Z) - 0.3f)
        {
            result.Under++;
        }
    }

    private static void Measure(int steps, Result result, Action step)
    {
        var busySteps = Math.Min(steps, (int)(5f / Dt));
        var settledStart = Math.Max(busySteps, steps - SettledSteps);
        var busy = new double[busySteps];
        var settled = new double[Math.Max(0, steps - settledStart)];
        long allocStart = 0;
        for (var i = 0; i < steps; i++)
        {
            if (i == settledStart)
            {
                allocStart = GC.GetTotalAllocatedBytes(true);
            }

            var start = Stopwatch.GetTimestamp();
            step();
            var t = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (i < busySteps)
            {
                busy[i] = t;
            }
            else if (i >= settledStart)
            {
                settled[i - settledStart] = t;
            }
        }

        result.AllocPerStep = (GC.GetTotalAllocatedBytes(true) - allocStart) / (double)Math.Max(1, steps - settledStart);
        result.BusyMedian = Percentile(busy, busy.Length, 0.5);
        result.BusyP95 = Percentile(busy, busy.Length, 0.95);
        result.SettledMedian = Percentile(settled, settled.Length, 0.5);
        result.SettledP95 = Percentile(settled, settled.Length, 0.95);
    }

    /// <summary>Warms up, then times many batches and takes the median batch.</summary>
    private static double TimeBatches(Action batch)
    {
        for (var i = 0; i < 20; i++)
        {
            batch();
        }

        var times = new double[RayBatches];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = Time(batch);
        }

        return Percentile(times, times.Length, 0.5);
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Percentile(double[] values, int count, double p)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = values[..count];
        Array.Sort(sorted);
        return sorted[Math.Min(count - 1, (int)(p * count))];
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
