/*
 * Pins down how VehicleCameraControl follows a vehicle: its resting pose, damping, field of view,
 * swing to the front when reversing, and what it does without a vehicle. ChaseCamera builds a
 * camera far from its goal, the tests set the vehicle's velocity directly and step a SceneryWorld,
 * and then they compare poses. The last test makes the camera a child of the vehicle and checks
 * each drawn frame instead of the end state.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Tests.Scenery;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class VehicleCameraControlTests
{
    /// <summary>
    /// The odd starting pose and the field of view of 35 differ from every settled value, so a
    /// camera that did nothing cannot pass. The vehicle is assigned before the component is added,
    /// so it is there from the start; null is allowed.
    /// </summary>
    private static (VehicleCameraControl Chase, Camera Camera) ChaseCamera(SceneryWorld scene, Transform? car)
    {
        var obj = scene.Object("Car Camera", new Vector3(-30f, 40f, 25f), MathEx.Euler(10f, 200f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 35f;
        var chase = new VehicleCameraControl { playerCar = car };
        obj.AddComponent(chase);
        return (chase, camera);
    }

    [Fact]
    public void At_rest_the_camera_settles_ten_behind_and_five_above_the_vehicle_looking_at_it_with_a_field_of_view_of_60()
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", new Vector3(4f, 1f, -3f), yawDegrees: 30f);
        var (chase, camera) = ChaseCamera(scene, car.Transform);

        // The height gap shrinks to 0.96 of itself each step, so the first gap of 34 (from 40 down
        // to 6) is below 0.00001 after 400 steps.
        scene.Step(400);

        // The test never sets playerRigid; the camera has to find the body from playerCar.
        Assert.Same(car, chase.playerRigid);
        var expected = car.Transform.Position - (car.Transform.Forward * 10f) + new Vector3(0f, 5f, 0f);
        Assert.True(Vector3.Distance(expected, chase.Transform.Position) < 0.01f, $"camera at {chase.Transform.Position}, expected {expected}");
        Assert.True(SceneryWorld.AngleTo(chase.Transform, car.Transform.Position) < 0.1f);
        Assert.Equal(60f, camera.FieldOfView, 3);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void Height_and_yaw_ease_in_at_their_damping_rates_while_the_distance_holds_from_the_first_step()
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", Vector3.Zero, yawDegrees: 90f);
        var (chase, _) = ChaseCamera(scene, car.Transform);
        // Runs past the first steps, so the measured step starts from a pose the camera has
        // already set itself.
        scene.Step(2);
        var yaw = MathEx.ToEuler(chase.Transform.Rotation).Y;
        var height = chase.Transform.Position.Y;

        scene.Step(1);

        // One step of 0.02 s: height closes 2 × 0.02 of its gap, yaw 3 × 0.02 of its gap.
        Assert.Equal(height + ((5f - height) * 0.04f), chase.Transform.Position.Y, 3);
        // DeltaAngle measures the short way round, and comparing through it again keeps 359.99 and
        // -0.01 from counting as different.
        var expectedYaw = yaw + (MathEx.DeltaAngle(yaw, 90f) * 0.06f);
        Assert.Equal(0f, MathEx.DeltaAngle(expectedYaw, MathEx.ToEuler(chase.Transform.Rotation).Y), 2);
        // The vehicle stands at the origin, so the flat length of the camera's position is its
        // distance.
        Assert.Equal(10f, SceneryWorld.Flat(chase.Transform.Position).Length(), 3);
    }

    [Fact]
    public void A_vehicle_driving_at_20_widens_the_field_of_view_to_66_and_the_camera_trails_it()
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", Vector3.Zero, yawDegrees: -45f);
        var (chase, camera) = ChaseCamera(scene, car.Transform);
        scene.Step(1);
        car.Velocity = car.Transform.Forward * 20f;

        scene.Step(300);

        // Confirms that nothing slowed the vehicle during the 300 steps, since the expected 66
        // holds only for a speed of 20.
        Assert.Equal(20f, car.Velocity.Length(), 2);
        Assert.Equal(66f, camera.FieldOfView, 1);
        var offset = chase.Transform.Position - car.Transform.Position;
        // The camera places itself after the frame's step has moved the car on, so it trails by exactly its distance.
        Assert.Equal(-10f, Vector3.Dot(SceneryWorld.Flat(offset), car.Transform.Forward), 2);
        Assert.Equal(5f, offset.Y, 2);
        Assert.True(SceneryWorld.AngleTo(chase.Transform, car.Transform.Position) < 2f);
    }

    /// <summary>
    /// Five thirds is about 1.667, so 1.6 lies just below the limit and 1.7 just above it.
    /// </summary>
    [Theory]
    [InlineData(-1.6f, false)]
    [InlineData(-1.7f, true)]
    [InlineData(-6f, true)]
    public void Reversing_faster_than_five_thirds_swings_the_camera_to_the_front(float forwardSpeed, bool expectInFront)
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", Vector3.Zero, yawDegrees: 120f);
        var (chase, _) = ChaseCamera(scene, car.Transform);
        // Settling behind the vehicle first proves that a camera found in front has really swung
        // round.
        scene.Step(300);
        Assert.True(Vector3.Dot(chase.Transform.Position - car.Transform.Position, car.Transform.Forward) < -9.9f, "behind at rest");

        car.Velocity = car.Transform.Forward * forwardSpeed;
        scene.Step(300);

        // The projection on the forward axis is negative behind the vehicle and positive in front
        // of it.
        var along = Vector3.Dot(SceneryWorld.Flat(chase.Transform.Position - car.Transform.Position), car.Transform.Forward);
        if (expectInFront)
        {
            Assert.InRange(along, 9.9f, 10.2f);
        }
        else
        {
            Assert.InRange(along, -10.1f, -9.9f);
        }

        Assert.True(SceneryWorld.AngleTo(chase.Transform, car.Transform.Position) < 1f);
    }

    [Fact]
    public void Without_a_body_or_a_vehicle_the_camera_stays_where_it_is()
    {
        using var scene = new SceneryWorld();
        var bare = scene.Object("Car", new Vector3(5f, 0f, 5f));
        var (withoutBody, bodyless) = ChaseCamera(scene, bare.Transform);
        var (withoutCar, carless) = ChaseCamera(scene, null);
        // ChaseCamera gives both cameras the same starting pose, so one saved pose serves for
        // both.
        var pose = (withoutBody.Transform.Position, withoutBody.Transform.Rotation);

        scene.Step(100);

        Assert.Null(withoutBody.playerRigid);
        Assert.Equal(pose, (withoutBody.Transform.Position, withoutBody.Transform.Rotation));
        Assert.Equal(pose, (withoutCar.Transform.Position, withoutCar.Transform.Rotation));
        Assert.Equal(35f, bodyless.FieldOfView);
        Assert.Equal(35f, carless.FieldOfView);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void A_vehicle_destroyed_under_the_camera_leaves_it_in_its_last_place()
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", Vector3.Zero);
        var (chase, camera) = ChaseCamera(scene, car.Transform);
        scene.Step(50);

        // Destruction lands at the end of the frame it was asked in.
        scene.World.Destroy(car.SceneObject);
        scene.Step(1);
        Assert.True(car.SceneObject.IsDestroyed);
        // Saved only after the destroying step, because the camera may still follow the vehicle
        // during that frame.
        var pose = (chase.Transform.Position, chase.Transform.Rotation);
        var fov = camera.FieldOfView;
        scene.Step(20);

        Assert.Equal(pose, (chase.Transform.Position, chase.Transform.Rotation));
        Assert.Equal(fov, camera.FieldOfView);
        Assert.Equal(0, scene.Errors);
    }
    /// <summary>
    /// At 144 and 60 frames a second a frame is shorter than the 0.02 s physics step, at 30 it is
    /// longer, so frames with no physics step and frames with more than one are both covered.
    /// </summary>
    [Theory]
    [InlineData(144f, 90f)]
    [InlineData(60f, 0f)]
    [InlineData(30f, 45f)]
    public void As_a_child_of_a_moving_vehicle_the_camera_moves_smoothly_with_the_drawn_vehicle_every_frame(float fps, float turnRate)
    {
        using var scene = new SceneryWorld();
        var car = scene.Body("Car", Vector3.Zero);
        car.Interpolate = true;
        var obj = new SceneObject(scene.World, "Car Camera", car.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 5f, -10f);
        obj.AddComponent<Camera>();
        var chase = new VehicleCameraControl { playerCar = car.Transform };
        obj.AddComponent(chase);
        car.Velocity = Vector3.UnitZ * 20f;
        car.AngularVelocity = new Vector3(0f, turnRate * MathEx.Deg2Rad, 0f);
        // Four seconds of frames let the damping settle; the loop below then samples one more
        // second.
        scene.Step((int)(fps * 4), 1f / fps);

        // Between physics steps the vehicle is drawn where it is interpolated to; the camera must keep up with that every frame.
        var offsets = new List<Vector3>();
        for (var i = 0; i < (int)fps; i++)
        {
            scene.Step(1, 1f / fps);
            var drawn = car.InterpolatedPosition(scene.World.Time.StepInterpolation);
            // Turned into the vehicle's own axes, so a steady turn leaves the offset unchanged.
            // The var pattern always matches and only names the inverse rotation.
            offsets.Add(Quaternion.Inverse(car.InterpolatedRotation(scene.World.Time.StepInterpolation)) is var inverse
                ? Vector3.Transform(chase.Transform.Position - drawn, inverse)
                : default);
        }

        // The offset may drift smoothly as the damping catches up, but must not jerk from one frame to the next.
        for (var i = 2; i < offsets.Count; i++)
        {
            // The second difference is zero for even drift: 1.00, 1.01, 1.02 gives 0. A jump such
            // as 1.00, 1.05, 1.02 gives -0.08 and fails.
            var jerk = offsets[i] - (2f * offsets[i - 1]) + offsets[i - 2];
            Assert.True(jerk.Length() < 0.01f, $"frame {i}: offsets {offsets[i - 2]}, {offsets[i - 1]}, {offsets[i]}");
        }

        Assert.Equal(0, scene.Errors);
    }
}
