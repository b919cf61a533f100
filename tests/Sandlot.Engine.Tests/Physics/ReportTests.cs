/*
 * Checks when trigger and collision callbacks arrive: on touch, on parting, and when a collider is
 * deactivated, destroyed, teleported or set to ignore a layer. Tests attach a recorder to one or
 * both objects, step the world a fixed number of times and then read its counters. Since reports
 * come from stepping, each change is followed by a few steps before its leave is asserted.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public class ReportTests
{
    [Fact]
    public void Triggers_report_enter_and_leave_once_and_stay_every_step()
    {
        using var test = NewWorld();
        var world = test.World;
        var zone = new SceneObject(world, "Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;
        var zoneRecorder = zone.AddComponent<Recorder>();
        var ball = Sphere(world, new Vector3(-5f, 0f, 0f), 0.25f);
        ball.UseGravity = false;
        var ballRecorder = ball.SceneObject.AddComponent<Recorder>();
        // At 5 units a second the ball covers 10 units in 100 steps of 0.02 s, from x -5 to 5. It
        // touches the zone at -1.25 and leaves it at 1.25.
        ball.Velocity = new Vector3(5f, 0f, 0f);
        StepPhysics(world, 100);
        Assert.Equal(1, zoneRecorder.TriggerEnters);
        Assert.Equal(1, zoneRecorder.TriggerLeaves);
        Assert.Equal(1, ballRecorder.TriggerEnters);
        Assert.Equal(1, ballRecorder.TriggerLeaves);
        // Inside for (2 + 0.5) / 5 s = 25 steps: one enter and about 24 stays.
        Assert.InRange(zoneRecorder.TriggerStays, 22, 26);
        Assert.Equal(0, zoneRecorder.CollisionEnters);
        Assert.True(ball.Transform.Position.X > 4f, "a trigger does not stop bodies");
    }

    [Fact]
    public void A_deactivated_collider_ends_its_trigger_contact_with_a_leave()
    {
        using var test = NewWorld();
        var world = test.World;
        var zone = new SceneObject(world, "Zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 3f;
        trigger.IsTrigger = true;
        var zoneRecorder = zone.AddComponent<Recorder>();
        var ball = Sphere(world, Vector3.Zero);
        // Without gravity the ball stays at the centre, so only the deactivation can end the
        // contact.
        ball.UseGravity = false;
        StepPhysics(world, 3);
        Assert.Equal(1, zoneRecorder.TriggerEnters);
        ball.SceneObject.SetActive(false);
        // The leave is looked for on the zone, the side that stays active.
        StepPhysics(world, 2);
        Assert.Equal(1, zoneRecorder.TriggerLeaves);
    }

    [Fact]
    public void Collisions_report_enter_stay_and_leave_with_contacts_normal_and_relative_velocity()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        // The ground has no rigid body, yet its recorder must get the same enter and leave as the
        // box's.
        var groundRecorder = ground.AddComponent<Recorder>();
        var box = Box(world, new Vector3(0f, 2f, 0f));
        var recorder = box.SceneObject.AddComponent<Recorder>();
        StepPhysics(world, 60);
        Assert.Equal(1, recorder.CollisionEnters);
        Assert.True(recorder.CollisionStays > 10);
        // The normal points up, from the ground towards the box that holds the recorder.
        Assert.True(recorder.LastNormal.Y > 0.9f, $"normal {recorder.LastNormal}");
        // The box falls 1.5 before touching; with earth-like gravity that is about 5.4 units a
        // second downwards, well past the limit of 3. The negative sign shows the velocity is seen
        // from the box.
        Assert.True(recorder.LastRelativeVelocity.Y < -3f, $"relative velocity {recorder.LastRelativeVelocity}");
        Assert.Equal(1, groundRecorder.CollisionEnters);
        Assert.Equal(ground.GetComponent<BoxCollider>(), recorder.LastCollision!.Collider);
        // Moved far enough up that three steps cannot bring it back, so exactly one leave is
        // expected and no second enter.
        box.Position = new Vector3(0f, 10f, 0f);
        StepPhysics(world, 3);
        Assert.Equal(1, recorder.CollisionLeaves);
        Assert.Equal(1, groundRecorder.CollisionLeaves);
    }

    [Fact]
    public void A_body_sliding_across_a_terrain_is_reported_touching_it_from_triangle_to_triangle()
    {
        // Each triangle is a shape of its own: the touch lasts while any of them is touched, whichever of them Jitter2
        // reported first, and a touch that begins while the body slides is reported too (its points are cleared by
        // the time of the report). Jitter2 itself leaves the odd step with no triangle touched.
        using var test = NewWorld();
        var world = test.World;
        var terrain = new SceneObject(world, "Terrain").AddComponent<TerrainCollider>();
        terrain.SetHeights(new float[21 * 21], 21, 21, 1f);
        // The slide lasts 4 s at (4, 2.5), from (3.3, 3.7) to about (19.3, 13.7), which stays on
        // the 20 by 20 terrain.
        var ball = Sphere(world, new Vector3(3.3f, 0.5f, 3.7f));
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        StepPhysics(world, 20);
        for (var i = 0; i < 200; i++)
        {
            // Keeping the solver's vertical speed lets the ball rest on the surface while it is
            // pushed along.
            ball.Velocity = new Vector3(4f, ball.Velocity.Y, 2.5f);
            StepPhysics(world, 1);
        }

        Assert.True(ball.Transform.Position.X > 15f, $"the ball slid to {ball.Transform.Position}");
        // Enters and leaves must pair up, with at most one touch still open at the end.
        Assert.InRange(recorder.CollisionEnters - recorder.CollisionLeaves, 0, 1);
        // Steps with an enter or a stay are counted together; up to 40 of the 220 may lack one,
        // which allows for the odd gap.
        Assert.True(recorder.CollisionStays + recorder.CollisionEnters >= 180, $"{recorder.CollisionStays} stays and {recorder.CollisionEnters} enters in 220 steps");
    }

    [Fact]
    public void Destroying_a_body_ends_its_collision_with_a_leave()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        // The recorder sits on the ground because one on the box would be destroyed along with it.
        var groundRecorder = ground.AddComponent<Recorder>();
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        StepPhysics(world, 10);
        Assert.Equal(1, groundRecorder.CollisionEnters);
        world.Destroy(box.SceneObject);
        StepPhysics(world, 3);
        Assert.Equal(1, groundRecorder.CollisionLeaves);
    }

    [Fact]
    public void A_throwing_report_callback_is_logged_and_the_world_goes_on()
    {
        var log = new Sandlot.Engine.Diagnostics.MemoryLogSink();
        using var test = NewWorld(log);
        test.ExpectError("InvalidOperationException: boom");
        var world = test.World;
        Ground(world);
        var box = Box(world, new Vector3(0f, 1f, 0f));
        box.SceneObject.AddComponent<Thrower>();
        StepPhysics(world, 60);
        // The log line must name the callback that threw, not just the exception.
        Assert.Contains(log.Entries, e => e.Message.Contains("collision enter", StringComparison.Ordinal));
        // A unit box on ground at y 0 rests at 0.5, so the throw did not undo the contact.
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Layers_in_the_matrix_pass_through_each_other()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        ground.Layer = 3;
        var box = Box(world, new Vector3(0f, 1f, 0f));
        box.SceneObject.Layer = 4;
        world.Physics.IgnoreLayerCollision(3, 4);
        // Set as (3, 4) and read as (4, 3): the order of the two layers must not matter.
        Assert.True(world.Physics.GetIgnoreLayerCollision(4, 3));
        StepPhysics(world, 50);
        // Resting on the ground would leave the box at 0.5; below -1 it has passed right through.
        Assert.True(box.Transform.Position.Y < -1f);
    }

    private sealed class Thrower : Component, ICollisionListener
    {
        void ICollisionListener.OnCollisionEntered(Collision collision) => throw new InvalidOperationException("boom");
    }
}
