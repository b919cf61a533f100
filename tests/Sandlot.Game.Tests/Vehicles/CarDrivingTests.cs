/*
 * Drives a car in a one-client match and checks its wheel torque, speed limits, steering, braking,
 * engine note, tyre squeal and visual wheels. Each test builds a Drive, which lays the floor,
 * spawns the car and, unless told otherwise, puts the player in it. The test then sets the
 * controls or forces a velocity, advances the match, and reads the car's own fields and its wheel
 * colliders. Two tests also attach a WheelWatch to the car, because the visual wheels have to be
 * compared with the colliders inside the physics step itself. Disposing the Drive disposes the
 * match.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class CarDrivingTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 7f);

    /// <summary>The master's car, with the master in it, and input it can write.</summary>
    private sealed class Drive : IDisposable
    {
        private const float FloorHeight = 60f;

        /// <summary>
        /// The floor must exist before the car is spawned above it, and the drive train is chosen
        /// before the player gets in. A null driveTrain keeps the car's own setting, on which the
        /// speed limit test relies when it expects torque at the rear and none at the front.
        /// Passing false for enter leaves the car without a driver.
        /// </summary>
        public Drive(Game.Vehicles.Car.DriveType? driveTrain = null, bool enter = true)
        {
            Match = new MatchHarness(1);
            // A flat floor high above the map's hills, so speeds and headings are the car's own.
            var floor = new SceneObject(World, "Test Floor");
            // The centre is 59.5 above the player and the box is 1 thick, so its top face lies 60
            // up, the same height as in the car's spawn offset.
            floor.Transform.Position = MatchHarness.Manager(World)!.player!.Transform.Position + new Vector3(0f, FloorHeight - 0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
            Id = CarWorld.Spawn(Match, s_ahead + new Vector3(0f, FloorHeight, 0f));
            Car = CarWorld.Of(World, Id)!;
            if (driveTrain is { } train)
            {
                Car.DriveTrain = train;
            }

            if (enter)
            {
                CarWorld.Enter(Match, World, Id);
            }
        }

        public MatchHarness Match { get; }

        public int Id { get; }

        public CarControlCS Car { get; }

        public World World => Match[0];

        public RigidBody Body => Car.GetComponent<RigidBody>()!;

        /// <summary>
        /// The order is front left, front right, rear left, rear right. Expected arrays and the
        /// indexes into Tires depend on it, so index 2 is the rear left wheel in both lists.
        /// </summary>
        public WheelCollider[] Wheels => [Car.wheels.wheelFL!, Car.wheels.wheelFR!, Car.wheels.wheelRL!, Car.wheels.wheelRR!];

        public SceneObject[] Tires => [Car.tires.wheelFL!, Car.tires.wheelFR!, Car.tires.wheelRL!, Car.tires.wheelRR!];

        public void Input(float vertical, float horizontal, bool brake)
        {
            World.Input.SetAxis(InputNames.Vertical, vertical);
            World.Input.SetAxis(InputNames.Horizontal, horizontal);
            World.Input.SetButton(InputNames.Jump, brake);
        }

        /// <summary>
        /// The target is counted from the present step count, so earlier stepping does not matter.
        /// Stepping ends once the count reaches or passes the target.
        /// </summary>
        public void PhysicsSteps(int steps)
        {
            var until = World.Physics.StepCount + steps;
            Match.Service.StepUntilOrFail(() => World.Physics.StepCount >= until, $"{steps} physics steps");
        }

        /// <summary>
        /// Replaces the whole velocity, including any fall or sideways drift, with one along the
        /// car's nose. A negative value makes it roll backwards.
        /// </summary>
        public void Speed(float metresPerSecond) =>
            MatchHarness.Do(World, () => Body.Velocity = Car.Transform.Forward * metresPerSecond);

        public void Dispose() => Match.Dispose();
    }

    [Theory]
    [InlineData(Game.Vehicles.Car.DriveType.RWD, 0f, 0f, 1000f, 1000f)]
    [InlineData(Game.Vehicles.Car.DriveType.FWD, 1000f, 1000f, 0f, 0f)]
    [InlineData(Game.Vehicles.Car.DriveType.AWD, 1000f, 1000f, 1000f, 1000f)]
    public void Full_throttle_drives_the_driven_wheels_with_maxTorque_and_the_car_goes_forward(Game.Vehicles.Car.DriveType train, float fl, float fr, float rl, float rr)
    {
        using var drive = new Drive(train);
        var start = drive.Car.Transform.Position;
        var heading = drive.Car.Transform.Forward;
        var tireSpots = drive.Tires.Select(t => t.Transform.LocalPosition).ToArray();
        drive.Input(1f, 0f, false);
        drive.PhysicsSteps(3);
        // Each driven wheel gets the full 1000 however many are driven, so all-wheel drive has
        // 4000 in total against 2000 for the other two.
        Assert.Equal([fl, fr, rl, rr], drive.Wheels.Select(w => w.MotorTorque));

        drive.Match.Service.StepSeconds(3f);
        // Projecting on the starting heading counts only forward travel, so dropping onto the
        // floor or drifting sideways adds nothing.
        var travelled = Vector3.Dot(drive.Car.Transform.Position - start, heading);
        Assert.True(travelled > 8f, $"travelled {travelled}");
        Assert.True(drive.Car.CURRENT_SPEED > 15f, $"speed {drive.Car.CURRENT_SPEED} mph");
        // Measured at the start of the last step, before its acceleration.
        Assert.InRange(drive.Car.CURRENT_SPEED, (drive.Body.Velocity.Length() * 2.2369363f) - 0.5f, drive.Body.Velocity.Length() * 2.2369363f);
        Assert.True(drive.Car.LOCAL_CURRENT_SPEED.Z > 5f);
        Assert.False(drive.Car.REVERSING);
        Assert.Equal(drive.Car.centerOfGravity, drive.Body.CenterOfMass);

        // The named visual wheels turn with their colliders but stay where the template put them.
        var watch = drive.Car.SceneObject.AddComponent<WheelWatch>();
        // The watch ignores physics steps until it has been given a car.
        watch.car = drive.Car;
        drive.PhysicsSteps(5);
        // The worst value starts at a perfect 1, so without this count a watch that had never run
        // would pass the next check.
        Assert.True(watch.steps >= 5);
        // The dot product of two rotations is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree. The 0.999 used below for a spun wheel stands for
        // about five degrees.
        Assert.True(watch.worst > 0.99999f, $"worst {watch.worst}");
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(tireSpots[i], drive.Tires[i].Transform.LocalPosition);
        }

        Assert.True(MathF.Abs(Quaternion.Dot(drive.Car.Transform.Rotation, drive.Tires[2].Transform.Rotation)) < 0.999f, "the rear wheel has spun");
    }

    [Theory]
    [InlineData(60f, 1f, 1000f)]
    [InlineData(70f, 1f, 0f)]
    [InlineData(-20f, -1f, -1000f)]
    [InlineData(-25f, -1f, 0f)]
    public void The_motor_cuts_out_at_maxSpeed_forward_and_at_maxReverseSpeed_backwards(float metresPerSecond, float throttle, float torque)
    {
        // In miles per hour the rows are roughly 134 and 157 forwards, 45 and 56 backwards, so
        // each pair has one speed on either side of its limit.
        using var drive = new Drive();
        drive.Input(throttle, 0f, false);
        for (var i = 0; i < 3; i++)
        {
            // The speed is forced again before each step, otherwise the motor would pull the car
            // away from the speed under test.
            drive.Speed(metresPerSecond);
            drive.PhysicsSteps(1);
        }

        Assert.Equal(metresPerSecond < 0f, drive.Car.REVERSING);
        Assert.Equal(torque, drive.Car.wheels.wheelRL!.MotorTorque);
        Assert.Equal(torque, drive.Car.wheels.wheelRR!.MotorTorque);
        Assert.Equal(0f, drive.Car.wheels.wheelFL!.MotorTorque);
    }

    [Theory]
    [InlineData(Game.Vehicles.Car.DriveType.RWD, 1f)]
    [InlineData(Game.Vehicles.Car.DriveType.FWD, -0.5f)]
    [InlineData(Game.Vehicles.Car.DriveType.AWD, 0.2f)]
    public void The_front_wheels_steer_and_the_hand_brake_holds_all_four_until_released(Game.Vehicles.Car.DriveType train, float horizontal)
    {
        using var drive = new Drive(train);
        drive.Input(0f, horizontal, true);
        drive.PhysicsSteps(2);
        // Full lock is 25 degrees and scales with the axis, so -0.5 gives -12.5 and 0.2 gives 5.
        // The rear wheels stay straight whichever wheels are driven.
        Assert.Equal([25f * horizontal, 25f * horizontal, 0f, 0f], drive.Wheels.Select(w => w.SteerAngle));
        Assert.All(drive.Wheels, w => Assert.Equal(500f, w.BrakeTorque));

        drive.Input(0f, horizontal, false);
        drive.PhysicsSteps(2);
        Assert.All(drive.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void Steering_right_turns_the_car_right_and_the_hand_brake_stops_it()
    {
        using var drive = new Drive();
        drive.Input(1f, 0f, false);
        drive.Match.Service.StepSeconds(2f);
        var heading = drive.Car.Transform.Forward;
        drive.Input(0.6f, 1f, false);
        drive.Match.Service.StepSeconds(2f);
        var now = drive.Car.Transform.Forward;
        // On level ground the Y part of this cross product is the sine of the turn, positive to
        // the right: from +Z to +X it is 1. A value of 0.3 is about 17 degrees.
        Assert.True(Vector3.Cross(heading, now).Y > 0.3f, $"heading {heading} -> {now}");
        Assert.True(drive.Car.Transform.Up.Y > 0.9f, "stays upright");

        drive.Input(0f, 0f, true);
        drive.Match.Service.StepSeconds(5f);
        Assert.True(drive.Body.Velocity.Length() < 0.3f, $"velocity {drive.Body.Velocity}");
    }

    // The note is 0.8, plus 0.12 a gear, plus 0.45 times the share of the gear's band (past the top, a little more).
    [Theory]
    [InlineData(5f, 0.2f, 0f, 0)]
    [InlineData(30f, 0.25f, 0.12f, 1)]
    [InlineData(50f, 0.2f, 0.24f, 2)]
    [InlineData(160f, 1f + (10f / 150f), 0.6f, 5)]
    public void The_engine_note_climbs_through_each_gear_band_while_driving(float mph, float band, float gearStep, int gear)
    {
        using var drive = new Drive();
        drive.Input(0f, 0f, false);
        for (var i = 0; i < 4; i++)
        {
            // The row is in miles per hour and the body moves in metres per second, so 50 becomes
            // about 22.4.
            drive.Speed(mph / 2.2369363f);
            drive.PhysicsSteps(1);
        }

        Assert.Equal(gear, drive.Car.GEAR);
        // For 30 mph, gear 1 and a quarter of the band give 0.8 + 0.12 + 0.1125 = 1.0325. For 160
        // mph the share passes 1, giving 0.8 + 0.6 + 0.48 = 1.88.
        var note = 0.8f + gearStep + (0.45f * band);
        // The margin is a quarter of one gear step, so the same band share in a neighbouring gear
        // would fall outside it.
        Assert.InRange(drive.Car.ENGINE_AUDIO!.Pitch, note - 0.03f, note + 0.03f);
        Assert.Equal(1f, drive.Car.ENGINE_AUDIO.Volume);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_tyres_squeal_while_the_car_slides_sideways_and_not_while_it_rolls_straight(bool sideways, bool squeals)
    {
        using var drive = new Drive();
        drive.Input(0f, 0f, false);
        for (var i = 0; i < 10; i++)
        {
            // The slide is renewed before each step, since tyre grip would otherwise wear it down
            // before the volume is read.
            MatchHarness.Do(drive.World, () => drive.Body.Velocity = (sideways ? drive.Car.Transform.Right : drive.Car.Transform.Forward) * 12f);
            drive.PhysicsSteps(1);
        }

        // A silent squeal holds no voice; one that is heard takes one at the next mix.
        drive.World.Audio.Mix(new float[735 * 2], 44100);
        // The block mixed above is 735 frames of two samples, one sixtieth of a second at 44100,
        // which gives the mixer its chance to hand out a voice.
        Assert.Equal(squeals, drive.Car.skidAudio!.Volume > 0.3f);
        Assert.Equal(squeals, drive.World.Audio.Mixer.HasVoice(drive.Car.skidAudio));
    }

    [Fact]
    public void Getting_out_at_full_throttle_leaves_the_car_parked_rather_than_running_away()
    {
        using var drive = new Drive();
        // Throttle and steering stay held for the rest of the test, so the zero torque and angle
        // below come from the car having no driver and not from released controls.
        drive.Input(1f, 1f, false);
        drive.Match.Service.StepSeconds(1.5f);
        Assert.True(CarWorld.Click(drive.World, HudNames.LeaveCar));
        drive.PhysicsSteps(2);
        Assert.All(drive.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(drive.Wheels, w => Assert.Equal(0f, w.SteerAngle));
        Assert.All(drive.Wheels, w => Assert.Equal(500f, w.BrakeTorque));

        // Four seconds let the car come to rest, and only the two after that are measured for
        // creeping.
        drive.Match.Service.StepSeconds(4f);
        var parked = drive.Car.Transform.Position;
        drive.Match.Service.StepSeconds(2f);
        Assert.True(Vector3.Distance(parked, drive.Car.Transform.Position) < 0.1f, "the empty car stays put");
        Assert.False(drive.Car.CAN_DRIVE);
    }

    [Fact]
    public void A_car_nobody_drives_still_turns_its_visual_wheels_as_it_rolls()
    {
        using var drive = new Drive(enter: false);
        var spot = drive.Tires[0].Transform.LocalPosition;
        var watch = drive.Car.SceneObject.AddComponent<WheelWatch>();
        watch.car = drive.Car;
        // With nobody at the controls, a forced velocity is what sets the car rolling.
        drive.Speed(4f);
        drive.Match.Service.StepSeconds(0.5f);
        Assert.False(drive.Car.CAN_DRIVE);
        Assert.True(watch.steps >= 20);
        Assert.True(watch.worst > 0.99999f, $"worst {watch.worst}");

        Assert.True(MathF.Abs(Quaternion.Dot(drive.Car.Transform.Rotation, drive.Tires[0].Transform.Rotation)) < 0.999f, "the wheel has turned");
        Assert.Equal(spot, drive.Tires[0].Transform.LocalPosition);
        // The speed reading stays at 0 although the car has rolled, so it cannot be used to tell
        // whether an empty car is moving.
        Assert.Equal(0f, drive.Car.CURRENT_SPEED);
    }

    /// <summary>Runs after the car in each physics step and records how far any visual wheel is from its collider's pose.</summary>
    private sealed class WheelWatch : Component
    {
        public CarControlCS? car;
        /// <summary>
        /// Lowest match seen so far over the four wheels and all watched steps. It can only fall,
        /// so one bad wheel in one step is enough to fail the test.
        /// </summary>
        public float worst = 1f;
        public int steps;

        protected override void OnPhysicsStep()
        {
            if (car == null)
            {
                return;
            }

            steps++;
            Check(car.wheels.wheelFL, car.tires.wheelFL);
            Check(car.wheels.wheelFR, car.tires.wheelFR);
            Check(car.wheels.wheelRL, car.tires.wheelRL);
            Check(car.wheels.wheelRR, car.tires.wheelRR);
        }

        private void Check(WheelCollider? wheel, SceneObject? tire)
        {
            wheel!.GetWorldPose(out _, out var pose);
            // The absolute value is needed because a rotation and its negated quaternion describe
            // the same pose but give dot products of opposite sign.
            worst = MathF.Min(worst, MathF.Abs(Quaternion.Dot(pose, tire!.Transform.Rotation)));
        }
    }
}
