using System.Numerics;
using Jitter2.Collision.Shapes;
using MassInertiaUpdateMode = Jitter2.Dynamics.MassInertiaUpdateMode;
using MotionType = Jitter2.Dynamics.MotionType;
using Jitter2.LinearMath;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using JWorld = Jitter2.World;
using RigidBodyJ = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>
/// On one thread our layer must simulate exactly what Jitter2 alone simulates for the same bodies: nothing it does around
/// the step (pushes, the pass after it, reports) may change a body's path. A pile of boxes and capsules dropped on a terrain
/// through whole engine frames ends bit for bit where a bare Jitter2 world built the same way ends.
/// </summary>
public sealed class SameAsBareJitterTests
{
    private const int Grid = 21;
    private const int Bodies = 40;
    private const float Dt = 0.02f;

    [Fact]
    public void A_pile_settles_bit_for_bit_as_in_bare_jitter()
    {
        var drops = Drops();
        using var bare = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        var bareBodies = BuildBare(bare, drops);

        using var test = PhysicsScenes.NewWorld();
        var world = test.World;
        using var scope = world.Enter();
        var terrain = new SceneObject(world, "Terrain").AddComponent<TerrainCollider>();
        terrain.SetHeights(Heights(), Grid, Grid, 1f);
        var ours = new List<RigidBody>();
        foreach (var (position, capsule, size) in drops)
        {
            var obj = new SceneObject(world, "Prop");
            obj.Transform.Position = position;
            ours.Add(obj.AddComponent<RigidBody>());
            if (capsule)
            {
                var c = obj.AddComponent<CapsuleCollider>();
                c.Radius = size.X;
                c.Height = size.Y;
            }
            else
            {
                obj.AddComponent<BoxCollider>().Size = size;
            }
        }

        world.Frame(0f);
        for (var step = 0; step < 400; step++)
        {
            bare.Step(Dt, false);
            world.Frame(Dt);
        }

        for (var i = 0; i < Bodies; i++)
        {
            var b = bareBodies[i];
            Assert.Equal(new Vector3(b.Position.X, b.Position.Y, b.Position.Z), ours[i].WorldCenterOfMass);
            Assert.Equal(!b.IsActive, ours[i].IsSleeping);

            // Every body really fell and landed, rather than both sides standing still. How many of them are asleep
            // by now is not fixed: Jitter2 orders its contact pairs by a hash whose seed changes with each process.
            Assert.True(ours[i].WorldCenterOfMass.Y < drops[i].Position.Y - 1f, $"body {i} did not fall");
            Assert.True(ours[i].WorldCenterOfMass.Y < 10f, $"body {i} is still high up");
        }
    }

    private static List<RigidBodyJ> BuildBare(JWorld bare, List<(Vector3 Position, bool Capsule, Vector3 Size)> drops)
    {
        var heights = Heights();
        var points = new JVector[Grid * Grid];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new JVector(i % Grid, heights[i], i / Grid);
        }

        var mesh = new TriangleMesh(points, TerrainCollider.BuildIndices(Grid, Grid), true);
        var ground = bare.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Friction = PhysicsMaterial.Default.Friction;
        ground.Restitution = 0f;
        var triangles = new List<RigidBodyShape>();
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            triangles.Add(new TriangleShape(mesh, i));
        }

        ground.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        var bodies = new List<RigidBodyJ>();
        foreach (var (position, capsule, size) in drops)
        {
            var body = bare.CreateRigidBody();
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.AddShape(capsule ? new CapsuleShape(size.X, size.Y - (2f * size.X)) : new BoxShape(new JVector(size.X, size.Y, size.Z)));
            body.SetMassInertia(1f);
            body.Damping = (0f, 0.05f * Dt);
            body.Friction = PhysicsMaterial.Default.Friction;
            body.Restitution = 0f;
            body.Data.DeltaVelocity = bare.Gravity * Dt;
            bodies.Add(body);
        }

        return bodies;
    }

    private static float[] Heights()
    {
        var h = new float[Grid * Grid];
        for (var i = 0; i < h.Length; i++)
        {
            var x = i % Grid;
            var z = i / Grid;
            h[i] = (1.5f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f)) + 2f;
        }

        return h;
    }

    /// <summary>Boxes and capsules (radius, full length) over the middle of the terrain, close enough to land on one another.</summary>
    private static List<(Vector3 Position, bool Capsule, Vector3 Size)> Drops()
    {
        var random = new Sandlot.Engine.Random.RandomSource(5);
        var drops = new List<(Vector3, bool, Vector3)>();
        for (var i = 0; i < Bodies; i++)
        {
            var capsule = i % 4 == 3;
            var position = new Vector3(6f + random.Range(0f, 8f), 6f + (i * 0.8f), 6f + random.Range(0f, 8f));
            var size = capsule
                ? new Vector3(0.3f + random.Range(0f, 0.2f), 1.2f + random.Range(0f, 1f), 0f)
                : new Vector3(random.Range(0.5f, 1.5f), random.Range(0.5f, 1.5f), random.Range(0.5f, 1.5f));
            drops.Add((position, capsule, size));
        }

        return drops;
    }
}
