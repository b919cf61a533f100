/*
 * Drops 324 balls over a flat terrain and checks that ten steps leave each transform where its
 * body is, with multithreading off and on. Three balls are made special before the first step:
 * ball 0 gets a child, ball 1 a parent, and ball 2 a place under the terrain. The later assertions
 * pick these out by index, so the order of the list matters.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>
/// The pass over the awake bodies after each step; multithreaded with this many bodies it runs on Jitter2's workers and
/// leaves parented bodies, bodies with children and bodies to put back to the main thread.
/// </summary>
public class AwakeBodyPassTests
{
    private const int Side = 18;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_awake_body_has_its_transform_follow_it(bool multithreaded)
    {
        using var test = NewWorld();
        var world = test.World;
        world.Physics.Multithreaded = multithreaded;
        var terrain = new SceneObject(world, "Terrain").AddComponent<TerrainCollider>();
        // Heights sit on the corners of cells, so 18 cells a side need 19 samples; the balls stand
        // over the middles of the cells, from 0.5 to 17.5.
        terrain.SetHeights(new float[(Side + 1) * (Side + 1)], Side + 1, Side + 1, 1f);
        var holder = new SceneObject(world, "Holder");
        holder.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var balls = new List<RigidBody>();
        for (var i = 0; i < Side * Side; i++)
        {
            balls.Add(Sphere(world, new Vector3((i % Side) + 0.5f, 5f + (i % 3), (i / Side) + 0.5f), radius: 0.3f));
        }

        new SceneObject(world, "Child", balls[0].Transform).Transform.LocalPosition = Vector3.UnitY;
        balls[1].Transform.SetParent(holder.Transform);
        balls[2].Position = new Vector3(2.5f, -2f, 0.5f);
        var starts = new List<float>();
        foreach (var ball in balls)
        {
            starts.Add(ball.Transform.Position.Y);
        }

        StepPhysics(world, 10);
        Assert.True(world.Physics.ActiveBodyCount >= Side * Side);
        Assert.Equal(1, terrain.BodiesRescued);
        Assert.True(balls[2].Transform.Position.Y > 0f, $"put back to {balls[2].Transform.Position}");
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            Assert.True(Vector3.Distance(ball.WorldCenterOfMass, ball.Transform.Position) < 1e-4f, $"ball {i}: body at {ball.WorldCenterOfMass}, transform at {ball.Transform.Position}");
            // Equal counts show that the pass reached this ball in the latest step, not just in an
            // earlier one.
            Assert.Equal(world.Physics.StepCount, ball.SyncedStep);
            // Ball 2 was lifted above the terrain, so it did not fall; the others drop about 0.2 m
            // in 0.2 s and are still in the air.
            if (i != 2)
            {
                Assert.True(ball.Transform.Position.Y < starts[i] - 0.1f, $"ball {i} did not fall: {ball.Transform.Position}");
            }
        }

        Assert.Equal(balls[0].Transform.Position + Vector3.UnitY, balls[0].Transform.GetChild(0).Position);
    }
}
