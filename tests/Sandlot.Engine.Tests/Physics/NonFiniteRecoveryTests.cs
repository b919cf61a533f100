/*
 * Puts non-finite numbers straight into Jitter2's bodies, past the engine's setters, and checks
 * that the world mends them and carries on. The recovery tests share a pattern: let the scene
 * settle, note the pose, poison a body, take a step, then compare pose, recovery count and log.
 * They then go on stepping to see that nothing lingers and that nothing is logged twice. Two
 * further tests start from awkward but finite placements, a car overlapping another body and a ray
 * starting inside a box, where no recovery should be needed. Yard and Car build the larger scenes.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>What gets past the guards: a body gone non-finite inside Jitter2 is mended, and one bad body takes no other with it.</summary>
public sealed class NonFiniteRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this world is not carried
    /// over from one to the next. Tests that need a log sink of their own build a second world
    /// beside it.
    /// </summary>
    private readonly TestWorld _test = NewWorld();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Copies the messages into a new list, so a result kept from earlier does not grow with the
    /// log and its count can be compared with a later one.
    /// </summary>
    private static List<string> Errors(MemoryLogSink log) => [.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    /// <summary>A row of boxes on the ground, the first with a second box stacked on it; enough of them to follow them on worker threads.</summary>
    private (World World, MemoryLogSink Log, RigidBody[] Row, RigidBody Stacked) Yard(bool multithreaded)
    {
        var log = _test.Log;
        var world = _test.World;
        world.Physics.Multithreaded = multithreaded;
        Ground(world, 400f);
        var row = new RigidBody[300];
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = Box(world, new Vector3((i % 20 * 3f) - 30f, 0.5f, (i / 20 * 3f) - 20f), name: "Box" + i);
        }

        var stacked = Box(world, row[0].Transform.Position + new Vector3(0f, 1f, 0f), name: "Stacked");
        // Long enough for the bodies to have finite poses on record, short enough that they are
        // still awake; a longer wait could let them sleep and take them out of the pass being
        // tested.
        world.StepSecondsFixed(0.2f);
        return (world, log, row, stacked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_gone_non_finite_is_put_back_at_its_last_pose_at_rest_and_logged_once(bool multithreaded)
    {
        var (world, log, row, stacked) = Yard(multithreaded);
        _test.ExpectError("back at its last finite pose");
        // With 301 boxes awake the pass is large enough for worker threads; fewer than 256 would
        // make the multithreaded case repeat the other one.
        Assert.True(world.Physics.ActiveBodyCount >= 256, $"{world.Physics.ActiveBodyCount} awake: the pass after a step stays on one thread");
        var victim = row[0];
        var pose = (victim.Transform.Position, victim.Transform.Rotation);
        // The last box stands far from the poisoned one and serves as the witness that nothing
        // else is disturbed.
        var far = row[^1];
        var farPose = far.Transform.Position;

        // As if Jitter2's own arithmetic had gone wrong: nothing in the engine's front door lets this in.
        victim.Link!.Body.Velocity = new JVector(float.NaN, 0f, 0f);
        world.StepSecondsFixed(world.Time.FixedDeltaTime);

        // Compared exactly, not within a tolerance: the stored pose itself has to come back.
        Assert.Equal(pose.Position, victim.Transform.Position);
        Assert.Equal(pose.Rotation, victim.Transform.Rotation);
        Assert.Equal(Vector3.Zero, victim.Velocity);
        Assert.Equal(Vector3.Zero, victim.AngularVelocity);
        var recovered = world.Physics.BodiesRecovered;
        // The victim counts once; the second leaves room for the stacked box, which touches it and
        // can catch the bad value through the contact.
        Assert.InRange(recovered, 1, 2);
        var errors = Errors(log);
        Assert.Contains(errors, e => e.Contains("\"Box0\"", StringComparison.Ordinal) && e.Contains("non-finite", StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("back at its last finite pose", e, StringComparison.Ordinal));

        // Poisoned again and again: mended each time, told once.
        for (var i = 0; i < 3; i++)
        {
            victim.Link!.Body.Velocity = new JVector(0f, float.PositiveInfinity, 0f);
            world.StepSecondsFixed(world.Time.FixedDeltaTime);
        }

        // Three more rounds with one or two recoveries each add between 3 and 6.
        Assert.InRange(world.Physics.BodiesRecovered, recovered + 3, recovered + 6);
        Assert.Equal(errors.Count, Errors(log).Count);

        world.StepSecondsFixed(1f);
        Assert.All(row.Append(stacked), b => Assert.True(NonFiniteScene.Finite(b), $"{b.Name} went non-finite"));
        Assert.True(Vector3.Distance(pose.Position, victim.Transform.Position) < 0.05f, $"the box moved to {victim.Transform.Position}");
        Assert.True(Vector3.Distance(pose.Position + Vector3.UnitY, stacked.Transform.Position) < 0.1f, $"the stacked box moved to {stacked.Transform.Position}");
        // An exact match again: the far box must not have moved by even a rounding error since
        // before the first poisoning.
        Assert.Equal(farPose, far.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_Jitter2_gives_up_on_is_logged_once_the_body_mended_and_the_world_steps_on(bool multithreaded)
    {
        // The log is created first and handed to the world, so that the test can read the messages
        // back.
        var log = new MemoryLogSink();
        using var test = NewWorld(log);
        test.ExpectError("failed on a non-finite number");
        test.ExpectError("back at its last finite pose");
        var world = test.World;
        world.Physics.Multithreaded = multithreaded;
        Ground(world);
        var obj = new SceneObject(world, "Pill");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.AddComponent<CapsuleCollider>();
        var pill = obj.AddComponent<RigidBody>();
        // Without this the capsule could tip over, and its resting height would no longer tell
        // whether it was put back.
        pill.Constraints = RigidBodyConstraints.FreezeRotation;
        world.StepSecondsFixed(1f);
        var pose = pill.Transform.Position;

        // Written straight into Jitter2's data, past every check and without moving it in the broad phase: the capsule's
        // support map then meets NaN in the contact search and Jitter2 throws.
        ref var data = ref pill.Link!.Body.Data;
        // Position and velocity are both poisoned, so mending has to replace the pose as well as
        // stop the motion.
        data.Position = new JVector(float.NaN, 1f, 0f);
        data.Velocity = new JVector(0f, float.NaN, 0f);
        world.StepSecondsFixed(world.Time.FixedDeltaTime);

        var errors = Errors(log);
        Assert.Contains(errors, e => e.Contains("failed on a non-finite number", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("\"Pill\"", StringComparison.Ordinal));
        Assert.True(pill.World.Physics.BodiesRecovered >= 1);
        Assert.True(NonFiniteScene.Finite(pill));

        // The reference is fetched again through the link, because the old one would keep pointing
        // at wherever the data lay before the step.
        data = ref pill.Link!.Body.Data;
        data.Position = new JVector(float.NaN, 1f, 0f);
        world.StepSecondsFixed(2f);
        // The second failure must add no line, neither for the step nor for the body, although it
        // is mended like the first.
        Assert.Equal(errors.Count, Errors(log).Count);
        Assert.True(NonFiniteScene.Finite(pill));
        Assert.True(Vector3.Distance(pose, pill.Transform.Position) < 0.05f, $"the capsule moved to {pill.Transform.Position}");
    }

    [Fact]
    public void A_car_gone_non_finite_keeps_its_wheels_finite_in_the_air_and_drives_on_once_mended()
    {
        var log = new MemoryLogSink();
        using var test = NewWorld(log);
        test.ExpectError("back at its last finite pose");
        test.ExpectError("dropped a non-finite push");
        var world = test.World;
        Ground(world);
        var car = Car(world, "Car", new Vector3(0f, 0.6f, 0f));
        var wheels = car.SceneObject.GetComponentsInChildren<WheelCollider>();
        world.StepSecondsFixed(1f);
        // The wheels must be on the ground before the poisoning, as only then do they exchange
        // forces with the body that goes bad.
        Assert.All(wheels, w => Assert.True(w.IsGrounded, w.Name));
        foreach (var wheel in wheels)
        {
            // The torque is never taken off again, so it also drives the car in the last part of
            // the test.
            wheel.MotorTorque = 300f;
        }

        // As if Jitter2 had gone wrong: the wheels' grip rounds read the poisoned body and take their spin from it.
        car.Link!.Body.Velocity = new JVector(float.NaN, 0f, 0f);
        world.StepSecondsFixed(world.Time.FixedDeltaTime);
        Assert.True(NonFiniteScene.Finite(car));
        // Spin is kept by the wheel and not by the body, so putting the body back would not cure a
        // wheel that had taken in NaN.
        Assert.All(wheels, w => Assert.True(float.IsFinite(w.Rpm), $"{w.Name} spins at {w.Rpm}"));
        Assert.True(world.Physics.BodiesRecovered >= 1);
        var errors = Errors(log);
        Assert.Contains(errors, e => e.Contains("\"Car\" back at its last finite pose", StringComparison.Ordinal));

        // In the air a wheel only spins, braked against its own spin; then it lands and drives on.
        car.Position += new Vector3(0f, 2f, 0f);
        foreach (var wheel in wheels)
        {
            wheel.BrakeTorque = 20f;
        }

        // In 0.3 s the car falls about 0.45 m of the 2 m it was lifted, so the wheels are still
        // clear of the ground.
        world.StepSecondsFixed(0.3f);
        Assert.All(wheels, w => Assert.True(!w.IsGrounded && float.IsFinite(w.Rpm), w.Name));
        foreach (var wheel in wheels)
        {
            wheel.BrakeTorque = 0f;
        }

        // The rest of the fall takes under half a second, and the remaining time is for rolling
        // forward along Z from a standstill.
        world.StepSecondsFixed(2f);
        Assert.Equal(errors.Count, Errors(log).Count);
        Assert.True(car.Transform.Position.Z > 0.5f, $"the car did not drive on: {car.Transform.Position}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded && float.IsFinite(w.Rpm), w.Name));
    }

    /// <summary>
    /// These texts are also the switch inside the test: the first selects the crate and a different
    /// one the second car, so a change of wording has to be made in both places.
    /// </summary>
    public static TheoryData<string> Overlaps => ["inside a crate", "on another car's roof"];

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_car_placed_with_its_wheel_mounts_inside_another_body_is_pushed_clear_without_NaN(string where)
    {
        var log = new MemoryLogSink();
        using var test = NewWorld(log);
        var world = test.World;
        Ground(world);
        var other = where == "inside a crate"
            ? Box(world, new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.2f, 4.4f), 50f, "Crate")
            : Car(world, "Below", new Vector3(0f, 0.9f, 0f));
        // The car below has to sink onto its wheels before its position is used to place the
        // other; the crate is created at its resting height.
        if (where != "inside a crate")
        {
            world.StepSecondsFixed(1f);
        }

        // Its wheel mounts sit in the other body (the crate's middle, or the roof of the car below).
        var car = Car(world, "Car", other.Transform.Position + new Vector3(0.1f, where == "inside a crate" ? 0f : 0.8f, 0.2f));
        for (var i = 0; i < 150; i++)
        {
            world.StepSecondsFixed(world.Time.FixedDeltaTime);
            // Checked after each of the 150 steps, so a failure names the first step that went
            // wrong.
            Assert.True(NonFiniteScene.Finite(car) && NonFiniteScene.Finite(other), $"non-finite after {i + 1} steps");
        }

        Assert.Empty(Errors(log));
        // Staying finite is not enough: the overlap has to be resolved without the recovery
        // stepping in.
        Assert.Equal(0, world.Physics.BodiesRecovered);
        Assert.All(car.SceneObject.GetComponentsInChildren<WheelCollider>(), w => Assert.True(float.IsFinite(w.Rpm), w.Name));
        // Pushing deeply overlapping bodies apart can end in an explosion; the limit of 20 m/s
        // tells a firm push from that.
        Assert.True(car.Velocity.Length() < 20f && other.Velocity.Length() < 20f, $"flung apart at {car.Velocity.Length()} and {other.Velocity.Length()}");
    }

    [Fact]
    public void A_ray_from_inside_a_collider_hits_it_at_distance_0_facing_back_along_the_ray()
    {
        using var test = NewWorld();
        var world = test.World;
        var box = Box(world, Vector3.Zero, new Vector3(2f, 2f, 2f));
        // Kinematic, so gravity does not carry the box away during the step before the rays are
        // cast.
        box.IsKinematic = true;
        world.StepSecondsFixed(world.Time.FixedDeltaTime);
        var direction = Vector3.Normalize(new Vector3(1f, -2f, 0.5f));

        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0.1f, 0.2f, 0f), direction), out var hit, 10f));
        // The origin lies inside the box, which reaches 1 m each way, so there is no entry point
        // to measure to. The distance is exactly 0, and the normal is the reversed direction in
        // place of a surface normal.
        Assert.Equal(0f, hit.Distance);
        Assert.True(Vector3.Distance(-direction, hit.Normal) < 1e-6f, $"normal {hit.Normal}");
        // The query for all hits must follow the same rule and report the box once.
        var all = world.Physics.RaycastAll(new Ray(new Vector3(0.1f, 0.2f, 0f), direction), 10f);
        Assert.True(Vector3.Distance(-direction, Assert.Single(all).Normal) < 1e-6f, $"normal {all[0].Normal}");
    }

    /// <summary>
    /// Builds a car of 1200 kg from a chassis, a roof and four wheels on child objects, and returns
    /// its body; callers find the wheels through the scene object. The origin is level with the
    /// wheel mounts, so the position given is not the car's lowest point.
    /// </summary>
    private static RigidBody Car(World world, string name, Vector3 position)
    {
        var car = new SceneObject(world, name);
        car.Transform.Position = position;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.5f, 4f);
        chassis.Center = new Vector3(0f, 0.2f, 0f);
        var roof = new SceneObject(world, "Roof", car.Transform);
        // The chassis ends at 0.2 + 0.25 = 0.45 and the roof begins at 0.7 - 0.25 = 0.45, so the
        // two boxes meet without a gap.
        roof.Transform.LocalPosition = new Vector3(0f, 0.7f, -0.25f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 2f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        foreach (var mount in (Vector3[])[new(-0.85f, 0f, 1.35f), new(0.85f, 0f, 1.35f), new(-0.85f, 0f, -1.35f), new(0.85f, 0f, -1.35f)])
        {
            var wheel = new SceneObject(world, name + " wheel", car.Transform);
            wheel.Transform.LocalPosition = mount;
            // The wheels reach 0.38 m below the mounts while the chassis reaches only 0.05 m, so
            // the car stands on its wheels.
            wheel.AddComponent<WheelCollider>().Radius = 0.38f;
        }

        return body;
    }
}
