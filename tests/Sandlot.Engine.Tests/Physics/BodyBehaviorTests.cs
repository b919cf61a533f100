/*
 * Plays out one small scene per test and compares the bodies' motion, joints and attachments with
 * values that can be worked out by hand. Each test builds a world of its own and disposes it at
 * the end, so the tests share no state and can run in any order. Bodies are set up first, then the
 * world is advanced, then poses and velocities are read back. StepPhysics takes a number of steps
 * of 0.02 s, so 50 make one second, while StepSecondsFixed takes seconds. Gravity or drag is
 * switched off where it would blur the expected number.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public class BodyBehaviorTests
{
    [Fact]
    public void Free_fall_over_one_second_drops_4_9_metres_within_2_percent()
    {
        using var test = NewWorld();
        var world = test.World;
        var ball = Sphere(world, new Vector3(0f, 100f, 0f));
        ball.AngularDrag = 0f;
        StepPhysics(world, 50);
        Assert.Equal(50, world.Physics.StepCount);
        // Half of 9.81 times one second squared is 4.905 m; the 2 percent on either side leaves
        // room for the error of moving in discrete steps.
        var drop = 100f - ball.Transform.Position.Y;
        Assert.InRange(drop, 4.905f * 0.98f, 4.905f * 1.02f);
    }

    /// <summary>
    /// The same scene runs with the sphere as a trigger and as a solid. The solid run is the
    /// control: it proves that a sphere of this size would show up in the spin if it were counted.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_zone_on_a_body_adds_nothing_to_how_hard_it_turns(bool triggerIsSolid)
    {
        using var test = NewWorld();
        var world = test.World;
        world.Physics.Gravity = Vector3.Zero;
        var bare = Box(world, new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 4f), mass: 100f, name: "Bare");
        // Placed 20 m away so that the sphere of radius 5 on this body cannot touch the bare one.
        var zoned = Box(world, new Vector3(20f, 10f, 0f), new Vector3(2f, 1f, 4f), mass: 100f, name: "Zoned");
        var zone = new SceneObject(world, "Zone", zoned.Transform);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 5f;
        sphere.IsTrigger = !triggerIsSolid;
        foreach (var body in new[] { bare, zoned })
        {
            body.AngularDrag = 0f;
            body.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        }

        StepPhysics(world, 1);
        // The box's inertia about Y is 100 / 12 * (2² + 4²), about 167, so an impulse of 50 gives
        // roughly 0.3 rad/s.
        var spin = bare.AngularVelocity.Y;
        Assert.True(spin > 0.01f, $"bare spin {spin}");
        // Per kilogram, a solid sphere of radius 5 has an inertia of 0.4 * 25 = 10 against the
        // box's 1.67, so the spin falls well below half.
        if (triggerIsSolid)
        {
            // A solid sphere of that size does make the body harder to turn: the comparison is not blind.
            Assert.True(zoned.AngularVelocity.Y < spin * 0.5f, $"{zoned.AngularVelocity.Y} against {spin}");
        }
        else
        {
            Assert.Equal(spin, zoned.AngularVelocity.Y, 4);
        }
    }

    [Fact]
    public void Gravity_is_settable_and_readable()
    {
        using var test = NewWorld();
        var world = test.World;
        Assert.Equal(new Vector3(0f, -9.81f, 0f), world.Physics.Gravity);
        world.Physics.Gravity = new Vector3(0f, -1f, 0f);
        var ball = Sphere(world, new Vector3(0f, 10f, 0f));
        StepPhysics(world, 50);
        // One second at 1 m/s² drops the ball 0.5 m, where the default gravity would drop it
        // almost 5 m.
        Assert.InRange(10f - ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_box_comes_to_rest_on_the_ground()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        var box = Box(world, new Vector3(0f, 3f, 0f));
        // The fall of 2.5 m takes about 0.7 s, which leaves over three seconds for the box to
        // settle with its centre half a metre above the ground.
        world.StepSecondsFixed(4f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// A ball of 100 kg runs at 10 m/s into a kinematic wall. The wall must stay exactly at the
    /// origin, and the ball, which would reach x = 7 unhindered, must remain on its own side of the
    /// face at x = -0.5.
    /// </summary>
    [Fact]
    public void A_kinematic_body_is_not_pushed()
    {
        using var test = NewWorld();
        var world = test.World;
        var wall = Box(world, new Vector3(0f, 0f, 0f), new Vector3(1f, 4f, 4f), name: "Wall");
        wall.IsKinematic = true;
        wall.UseGravity = false;
        var ball = Sphere(world, new Vector3(-3f, 0f, 0f));
        ball.UseGravity = false;
        ball.Mass = 100f;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        StepPhysics(world, 50);
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.True(ball.Transform.Position.X < -0.9f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Moving_a_kinematic_transform_moves_its_body()
    {
        using var test = NewWorld();
        var world = test.World;
        var platform = Box(world, Vector3.Zero, name: "Platform");
        platform.IsKinematic = true;
        // This step runs with the platform at the origin, so the hit at x = 5 further down shows
        // that an existing body followed its transform.
        StepPhysics(world, 1);
        platform.Transform.Position = new Vector3(5f, 0f, 0f);
        StepPhysics(world, 1);
        Assert.True(world.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(platform.GetComponent<BoxCollider>(), hit.Collider);
        // MovePosition is the second way to move a kinematic body; its target shows in the
        // transform after the next step.
        platform.MovePosition(new Vector3(6f, 0f, 0f));
        StepPhysics(world, 1);
        Assert.Equal(6f, platform.Transform.Position.X, 3);
    }

    [Fact]
    public void Frozen_rotation_stays_frozen()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        var box = Box(world, new Vector3(0f, 2f, 0f));
        box.Constraints = RigidBodyConstraints.FreezeRotation;
        box.AddTorque(new Vector3(50f, 30f, 20f), ForceMode.Impulse);
        // The push lands off the centre of mass, so it would turn the box as well as shove it;
        // together with the torque it tries both ways of making it spin.
        box.AddForceAtPosition(new Vector3(100f, 0f, 0f), new Vector3(0f, 2.5f, 0.5f), ForceMode.Impulse);
        StepPhysics(world, 100);
        // A quaternion and its negative are the same rotation, hence the absolute value; above
        // 0.9999 the box has turned by less than 2 degrees.
        Assert.True(MathF.Abs(box.Transform.Rotation.W) > 0.9999f, $"rotation {box.Transform.Rotation}");
        Assert.True(box.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void Force_modes_change_velocity_as_documented()
    {
        using var test = NewWorld();
        var world = test.World;
        var a = Sphere(world, new Vector3(0f, 0f, 0f), name: "A");
        var b = Sphere(world, new Vector3(10f, 0f, 0f), name: "B");
        var c = Sphere(world, new Vector3(20f, 0f, 0f), name: "C");
        var d = Sphere(world, new Vector3(30f, 0f, 0f), name: "D");
        foreach (var body in new[] { a, b, c, d })
        {
            body.UseGravity = false;
            // A mass other than 1 is what separates the modes that divide by mass from those that
            // do not.
            body.Mass = 2f;
            body.Drag = 0f;
        }

        a.AddForce(new Vector3(100f, 0f, 0f));
        b.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Acceleration);
        c.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        d.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        StepPhysics(world, 1);
        // With 2 kg and a step of 0.02 s: force gives 100 / 2 * 0.02 = 1, acceleration 100 * 0.02
        // = 2, impulse 4 / 2 = 2, and velocity change 4 as it stands.
        Assert.Equal(1f, a.Velocity.X, 3);
        Assert.Equal(2f, b.Velocity.X, 3);
        Assert.Equal(2f, c.Velocity.X, 3);
        Assert.Equal(4f, d.Velocity.X, 3);
    }

    [Fact]
    public void Explosion_force_is_zero_at_its_radius_and_falls_off_linearly()
    {
        using var test = NewWorld();
        var world = test.World;
        var near = Sphere(world, new Vector3(2f, 0f, 0f), name: "Near");
        var edge = Sphere(world, new Vector3(0f, 0f, 8f), name: "Edge");
        foreach (var body in new[] { near, edge })
        {
            body.UseGravity = false;
        }

        near.AddExplosionForce(100f, Vector3.Zero, 8f, 0f, ForceMode.VelocityChange);
        edge.AddExplosionForce(100f, Vector3.Zero, 8f, 0f, ForceMode.VelocityChange);
        StepPhysics(world, 1);
        // At 2 m of a radius of 8 the share left is 1 - 2 / 8 = 0.75, so 75 of the 100; at 8 m it
        // is 1 - 8 / 8 = 0, and the edge ball must not move at all.
        Assert.Equal(75f, near.Velocity.X, 2);
        Assert.Equal(Vector3.Zero, edge.Velocity);
    }

    [Fact]
    public void Centre_of_mass_is_readable_and_settable()
    {
        using var test = NewWorld();
        var world = test.World;
        var obj = new SceneObject(world, "Compound");
        obj.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
        var body = obj.AddComponent<RigidBody>();
        // Nothing has set the centre yet, so it comes from the one collider, which sits 1 m along
        // X.
        Assert.Equal(1f, body.CenterOfMass.X, 3);
        body.CenterOfMass = new Vector3(0f, -0.5f, 0f);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), body.CenterOfMass);
        Assert.Equal(-0.5f, body.WorldCenterOfMass.Y, 3);
        body.UseGravity = false;
        StepPhysics(world, 5);
        // The centre of mass now differs from the object's origin, so a body at rest would shift
        // its transform here if the two were mixed up.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void Setting_position_teleports_without_smearing_interpolation()
    {
        using var test = NewWorld();
        var world = test.World;
        var ball = Sphere(world, new Vector3(0f, 10f, 0f));
        StepPhysics(world, 5);
        // Guards the test itself: had the ball not moved, the two poses would match and the check
        // after the teleport would prove nothing.
        Assert.NotEqual(ball.PreviousPosition, ball.CurrentPosition);
        ball.Position = new Vector3(50f, 20f, 0f);
        // Halfway between the poses is already the target, so the teleport has to replace the
        // previous pose as well as the current one.
        Assert.Equal(new Vector3(50f, 20f, 0f), ball.InterpolatedPosition(0.5f));
        StepPhysics(world, 1);
        Assert.Equal(50f, ball.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.Y < 20f);
        var half = ball.InterpolatedPosition(0.5f);
        // The ball is falling, so the current height is the lower bound and the previous height
        // the upper one.
        Assert.InRange(half.Y, ball.CurrentPosition.Y, ball.PreviousPosition.Y);
    }

    [Fact]
    public void Sleeping_bodies_stop_interpolating()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        // The box starts at its resting height, so the five seconds go to falling asleep and not
        // to landing.
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        world.StepSecondsFixed(5f);
        Assert.True(box.IsSleeping);
        // With both poses equal, interpolation gives the same point at every fraction, and a
        // sleeping box does not jitter between frames.
        Assert.Equal(box.PreviousPosition, box.CurrentPosition);
        box.WakeUp();
        StepPhysics(world, 1);
        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void A_fixed_joint_holds_its_pose_under_a_load()
    {
        using var test = NewWorld();
        var world = test.World;
        var anchor = Box(world, new Vector3(0f, 5f, 0f), name: "Anchor");
        anchor.IsKinematic = true;
        var arm = Box(world, new Vector3(1.5f, 5f, 0f), name: "Arm");
        arm.Mass = 5f;
        var joint = arm.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        // The load starts half a metre above the arm's top, over its outer edge, so it strikes the
        // joint with both a push down and a twist.
        var load = Box(world, new Vector3(2f, 6.5f, 0f), name: "Load");
        load.Mass = 10f;
        StepPhysics(world, 150);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(arm.Transform.Position, new Vector3(1.5f, 5f, 0f)) < 0.1f, $"arm at {arm.Transform.Position}");
        // Above 0.998 the arm has turned by less than about 7.5 degrees.
        Assert.True(MathF.Abs(arm.Transform.Rotation.W) > 0.998f, $"arm turned {arm.Transform.Rotation}");
        // Clearing the connected body does not end the joint, which still reports itself
        // connected; disabling it does.
        joint.ConnectedBody = null;
        Assert.True(joint.IsConnected);
        joint.Enabled = false;
        Assert.False(joint.IsConnected);
        StepPhysics(world, 50);
        // One second of free fall is nearly 5 m, so a drop of half a metre is enough to show that
        // the arm was let go.
        Assert.True(arm.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void Colliders_on_children_belong_to_the_nearest_body_above()
    {
        using var test = NewWorld();
        var world = test.World;
        var root = new SceneObject(world, "Root");
        var body = root.AddComponent<RigidBody>();
        var child = new SceneObject(world, "Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var collider = child.AddComponent<SphereCollider>();
        var statics = new SceneObject(world, "Static").AddComponent<BoxCollider>();
        Assert.Equal(body, collider.AttachedRigidBody);
        Assert.Null(statics.AttachedRigidBody);
        // The child's sphere is the only collider, so the body's centre of mass lies at the
        // child's offset of 1 m.
        Assert.Equal(1f, body.CenterOfMass.Y, 3);
        // Disabling the body takes it away from the collider, yet the collider stays attached to
        // the physics world.
        body.Enabled = false;
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsAttached);
    }
}
