/*
 * Steps colliders that have no rigid body and checks their effect on sleeping and on layer
 * filtering. Each test builds a world of its own and advances it in whole fixed steps before
 * reading body state. The helper's ground has its top at y = 0, so a unit box rests with its
 * centre at 0.5.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public class StaticBodyTests
{
    [Fact]
    public void A_terrain_alone_goes_to_sleep_at_once()
    {
        using var test = NewWorld();
        var world = test.World;
        var obj = new SceneObject(world, "Terrain");
        obj.AddComponent<TerrainCollider>().SetHeights(new float[33 * 33], 33, 33, 1f);
        StepPhysics(world, 2);
        Assert.Equal(0, world.Physics.ActiveBodyCount);
        Assert.Equal(0, world.Physics.Jitter.DynamicTree.Proxies.ActiveCount);
    }

    [Fact]
    public void Thinning_the_ground_under_a_sleeping_box_wakes_it_and_it_settles_on_the_new_top()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        world.StepSecondsFixed(4f);
        Assert.True(box.IsSleeping);

        ground.GetComponent<BoxCollider>()!.Size = new Vector3(100f, 0.2f, 100f);
        StepPhysics(world, 1);
        Assert.False(box.IsSleeping);
        world.StepSecondsFixed(3f);
        // Resizing keeps the ground's centre at y = -0.5, so its top drops from 0 to -0.5 + 0.1 =
        // -0.4 and the unit box rests at -0.4 + 0.5 = 0.1.
        Assert.Equal(0.1f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through_with_no_trigger_in_the_world()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        ground.Layer = 3;
        var box = Box(world, new Vector3(0f, 2f, 0f));
        box.SceneObject.Layer = 4;
        world.Physics.IgnoreLayerCollision(3, 4);
        world.StepSecondsFixed(1f);
        Assert.True(box.Transform.Position.Y < -1f);

        world.Physics.IgnoreLayerCollision(3, 4, false);
        box.Position = new Vector3(0f, 2f, 0f);
        // The box still carries the speed of its fall; without this reset it would start the
        // second drop already moving.
        box.Velocity = Vector3.Zero;
        world.StepSecondsFixed(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }
}
