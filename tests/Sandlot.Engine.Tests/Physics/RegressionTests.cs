/*
 * Guards two behaviours of the physics step: a sliding, turning body goes on reporting its ground
 * contact, and a cylinder rests according to its own height. Each test builds its own world, steps
 * it and checks counts or positions.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public class RegressionTests
{
    private sealed class StayCounter : Component, ICollisionListener
    {
        public int Stays;

        void ICollisionListener.OnCollisionStaying(Collision collision) => Stays++;
    }

    [Fact]
    public void A_body_sliding_along_the_ground_keeps_reporting_its_contact_every_step()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        var body = Box(world, new Vector3(0f, 0.5f, 0f));
        // Zero friction combined by minimum gives zero whatever the ground's material is, so the
        // ground cannot brake the slide.
        body.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0f, 0f) { FrictionCombine = FrictionCombine.Minimum };
        var counter = body.SceneObject.AddComponent<StayCounter>();
        // Lets the contact begin first, so the enter step falls outside the forty steps counted.
        StepPhysics(world, 10);
        var before = counter.Stays;
        for (var i = 0; i < 40; i++)
        {
            // Only the horizontal speed is forced; the vertical part stays with the solver, so
            // gravity and contact still act.
            body.Velocity = new Vector3(4.4f, body.Velocity.Y, 0f);
            // Turning in place each step, as a character facing its way does, must not drop the touch.
            body.Transform.Rotation = MathEx.Euler(0f, i * 3f, 0f);
            StepPhysics(world, 1);
        }

        Assert.Equal(40, counter.Stays - before);
        Assert.Equal(4.4f, body.Velocity.X, 0.05f);
    }

    [Fact]
    public void A_cylinder_collides_with_its_own_height_and_radius()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        var obj = new SceneObject(world, "Post");
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        var post = obj.AddComponent<CylinderCollider>();
        post.Radius = 0.2f;
        post.Height = 2f;
        obj.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
        world.StepSecondsFixed(3f);
        // The ground's top is at y 0, so an upright post of height 2 rests with its centre at 1.
        // Frozen rotation keeps it from tipping over.
        Assert.Equal(1f, obj.Transform.Position.Y, 0.05f);
    }
}
