/*
 * Checks how the aeroplane controller turns stick input and the state of its rigid body into drag,
 * lift, attitude angles, corrected inputs and throttle. Each test builds its own TestAircraft,
 * whose constructor has already run one frame and left the plane parked with the engine off, so a
 * test of flight first calls TakeOver or clears parked. Some tests call Move by hand and read the
 * controller at once; others add a TestPilot, which calls Move in every physics step, and let time
 * pass. The body has a mass of 1, so a force and the acceleration it causes are the same number.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Tests.Vehicles.Aeroplane;

/// <summary>The flight model's numbers, one <c>Move</c> at a time.</summary>
public sealed class FlightModelTests
{
    /// <summary>
    /// Length of one physics step. Velocity gained in a single step, divided by this, gives the
    /// acceleration.
    /// </summary>
    private const float Dt = TestAircraft.FrameTime;

    [Fact]
    public void Starts_with_the_listed_settings_parked_with_engine_and_brakes_off()
    {
        // The box reaches 0.25 below its centre, so a height of 0.3 starts it 0.05 above the
        // ground. The pilot asks for full throttle in every step, which makes the zeros below the
        // work of the stopped engine and not of missing input.
        using var plane = new TestAircraft(new Vector3(0f, 0.3f, 0f), configure: o => o.AddComponent<TestPilot>().Throttle = 1f);
        var c = plane.Controller;

        Assert.Equal(
            [20f, 0.002f, 300f, 1f, 1f, 0.2f, 0.5f, 0.02f, 0.5f, 0.2f, 0.2f, 18f, 0.3f, 0.001f],
            [c.m_MaxEnginePower, c.m_Lift, c.m_ZeroLiftSpeed, c.m_RollEffect, c.m_PitchEffect, c.m_YawEffect, c.m_BankedTurnEffect,
                c.m_AerodynamicEffect, c.m_AutoTurnPitch, c.m_AutoRollLevel, c.m_AutoPitchLevel, c.m_AirBrakesEffect,
                c.m_ThrottleChangeSpeed, c.m_DragIncreaseFactor]);
        Assert.True(c.parked);
        Assert.False(c.myBreaks);

        // Full throttle asked for a whole second, but the engine is off.
        plane.StepSeconds(1f);
        Assert.Equal(0f, c.Throttle);
        Assert.Equal(0f, c.EnginePower);
        Assert.Equal(2f, plane.Body.Drag);
        Assert.Equal(0, plane.Errors);
    }

    /// <summary>
    /// Parked gives 2 whatever the speed or brakes. Otherwise drag is the body's starting 0.1 plus
    /// 0.001 for each unit of speed, and the brakes multiply that sum by 18: at speed 100 it is 0.1
    /// + 0.1 = 0.2, or 3.6 with brakes; at rest with brakes it is 0.1 * 18 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 2f)]
    [InlineData(true, true, 100f, 2f)]
    [InlineData(true, false, 250f, 2f)]
    [InlineData(false, false, 0f, 0.1f)]
    [InlineData(false, false, 100f, 0.2f)]
    [InlineData(false, true, 100f, 3.6f)]
    [InlineData(false, true, 0f, 1.8f)]
    public void Drag_follows_parking_speed_and_air_brakes(bool parked, bool brakes, float speed, float expected)
    {
        using var plane = new TestAircraft(new Vector3(0f, 200f, 0f), velocity: new Vector3(0f, 0f, speed), gravity: false, drag: 0.1f);
        plane.Controller.parked = parked;
        if (brakes)
        {
            plane.Controller.Breaking();
        }

        // The frame run by the constructor has already slowed the body through its drag, so the
        // exact speed is put back before the one Move that is measured.
        plane.Body.Velocity = new Vector3(0f, 0f, speed);
        plane.Controller.Move(0f, 0f, 0f, 0f, false);

        Assert.Equal(expected, plane.Body.Drag, 4);
    }

    [Fact]
    public void Air_brake_input_alone_does_not_brake_and_NotBreaking_releases()
    {
        using var plane = new TestAircraft(new Vector3(0f, 200f, 0f), gravity: false).TakeOver();
        plane.Body.Velocity = new Vector3(0f, 0f, 100f);

        // The last argument only shows up in the AirBrakes property. Drag follows the separate
        // flag set by Breaking and NotBreaking, and no frame is stepped between these Moves, so
        // the speed of 100 serves all three drag values.
        plane.Controller.Move(0f, 0f, 0f, 0f, true);
        Assert.True(plane.Controller.AirBrakes);
        Assert.Equal(0.2f, plane.Body.Drag, 4);

        plane.Controller.Breaking();
        plane.Controller.Move(0f, 0f, 0f, 0f, false);
        Assert.False(plane.Controller.AirBrakes);
        Assert.Equal(3.6f, plane.Body.Drag, 3);

        plane.Controller.NotBreaking();
        plane.Controller.Move(0f, 0f, 0f, 0f, false);
        Assert.Equal(0.2f, plane.Body.Drag, 3);
    }

    /// <summary>
    /// Lift is speed squared times 0.002, scaled by how far the speed is below 300. At 150 that is
    /// 22500 * 0.002 * 0.5 = 22.5; at 299 the last factor is 1/300, which leaves 0.596. From 300
    /// upwards the factor stays at 0 and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 4.1666665f)]
    [InlineData(100f, 13.333333f)]
    [InlineData(150f, 22.5f)]
    [InlineData(299f, 0.596f)]
    [InlineData(300f, 0f)]
    [InlineData(450f, 0f)]
    public void Lift_grows_with_the_square_of_speed_and_fades_out_at_zero_lift_speed(float speed, float expectedLift)
    {
        using var plane = new TestAircraft(new Vector3(0f, 500f, 0f), velocity: new Vector3(0f, 0f, speed), gravity: false, drag: 0f);
        plane.Controller.parked = false;
        // With the body's own drag at 0 as well, nothing slows the plane during the step, so the
        // lift is not damped and the forward speed can be compared with the starting value.
        plane.Controller.m_DragIncreaseFactor = 0f;

        // Engine off and throttle at 0: the only upward push is lift.
        plane.Controller.Move(0f, 0f, 0f, 0f, false);
        plane.Step();

        var lift = plane.Body.Velocity.Y / Dt;
        // The tolerance is a fixed 0.01 plus 0.2 percent of the expected lift, so the rows that
        // expect zero still have some room.
        Assert.Equal(expectedLift, lift, 0.01f + (expectedLift * 0.002f));
        Assert.Equal(speed, plane.Controller.ForwardSpeed, 3);
    }

    [Theory]
    [InlineData(0f, -30f, 30f, 0f)]
    [InlineData(0f, 30f, -30f, 0f)]
    [InlineData(20f, 0f, 0f, 20f)]
    [InlineData(-20f, 0f, 0f, -20f)]
    public void Attitude_reads_bank_right_wing_down_and_pitch_nose_down_as_positive(float pitchDeg, float rollDeg, float expectedRollDeg, float expectedPitchDeg)
    {
        // In these axes a positive Euler roll lifts the right wing and a positive Euler pitch lowers the nose.
        using var plane = new TestAircraft(new Vector3(0f, 200f, 0f), MathEx.Euler(pitchDeg, 0f, rollDeg), gravity: false);

        plane.Controller.Move(0f, 0f, 0f, 0f, false);

        Assert.Equal(expectedRollDeg * MathEx.Deg2Rad, plane.Controller.RollAngle, 3);
        Assert.Equal(expectedPitchDeg * MathEx.Deg2Rad, plane.Controller.PitchAngle, 3);
    }

    [Fact]
    public void Without_roll_or_pitch_input_a_banked_plane_is_levelled_and_pulled_up_by_the_bank()
    {
        using var plane = new TestAircraft(new Vector3(0f, 200f, 0f), MathEx.Euler(0f, 0f, -30f), new Vector3(0f, 0f, 50f), gravity: false);

        plane.Controller.Move(0f, 0f, 0f, 0f, false);

        var bank = 30f * MathEx.Deg2Rad;
        // Levelling steers against the bank: 30 degrees is 0.5236 radians, times the auto roll
        // setting of 0.2, giving a roll input of about -0.105.
        Assert.Equal(-bank * 0.2f, plane.Controller.RollInput, 4);
        // Nose up by half the squared sine of the bank; pitch itself is level.
        Assert.Equal(-0.125f, plane.Controller.PitchInput, 4);

        // Given input is kept as it is.
        plane.Controller.Move(0.5f, -0.25f, 0f, 0f, false);
        Assert.Equal(0.5f, plane.Controller.RollInput);
        Assert.Equal(-0.25f, plane.Controller.PitchInput);
    }

    [Fact]
    public void Engine_off_runs_the_throttle_down_whatever_the_input()
    {
        using var plane = new TestAircraft(new Vector3(0f, 0.3f, 0f), configure: o => o.AddComponent<TestPilot>().Throttle = 1f).TakeOver();

        plane.StepSeconds(2f);
        // Full input opens the throttle by 0.3 a second, so two seconds give 0.6, and 0.6 of the
        // maximum power of 20 is 12.
        Assert.Equal(0.6f, plane.Controller.Throttle, 3);
        Assert.Equal(12f, plane.Controller.EnginePower, 2);

        plane.Controller.Immobilize();
        plane.StepSeconds(2f);
        // A stopped engine replaces the pilot's 1 with an input of -0.5, so the throttle closes at
        // 0.15 a second: 0.6 - 0.3 = 0.3 after two seconds. Three more would take off 0.45, but it
        // stops at 0.
        Assert.Equal(0.3f, plane.Controller.Throttle, 3);
        Assert.Equal(-0.5f, plane.Controller.ThrottleInput);

        plane.StepSeconds(3f);
        Assert.Equal(0f, plane.Controller.Throttle);

        plane.Controller.Reset();
        // Reset lets the pilot's input through again, and one second at 0.3 a second opens the
        // throttle from 0 to 0.3.
        plane.StepSeconds(1f);
        Assert.Equal(0.3f, plane.Controller.Throttle, 3);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    [InlineData(5f, 1f)]
    [InlineData(-5f, -1f)]
    [InlineData(0.25f, 0.25f)]
    public void Inputs_are_clamped_and_NaN_counts_as_none(float input, float expected)
    {
        using var plane = new TestAircraft(new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, 80f), configure: o =>
        {
            var pilot = o.AddComponent<TestPilot>();
            pilot.Roll = pilot.Pitch = pilot.Yaw = pilot.Throttle = input;
        }).TakeOver();
        // The constructor's frame may have turned or slowed the body. It has to be exactly level
        // here, because a roll or pitch input of 0, which is what NaN becomes, is replaced by
        // self-levelling, and that gives 0 only for a level plane.
        plane.Body.UseGravity = false;
        plane.Body.Rotation = Quaternion.Identity;
        plane.Body.Velocity = new Vector3(0f, 0f, 80f);
        plane.Body.AngularVelocity = Vector3.Zero;

        plane.Controller.Move(input, input, input, input, false);

        Assert.Equal(expected, plane.Controller.RollInput, 4);
        Assert.Equal(expected, plane.Controller.PitchInput, 4);
        Assert.Equal(expected, plane.Controller.YawInput, 4);
        Assert.Equal(expected, plane.Controller.ThrottleInput, 4);

        // Two seconds of the same garbage under gravity leave a sound body.
        plane.Body.UseGravity = true;
        plane.StepSeconds(2f);
        Assert.True(TestAircraft.IsFinite(plane.Body.Position));
        Assert.True(TestAircraft.IsFinite(plane.Body.Velocity));
        Assert.True(TestAircraft.IsFinite(plane.Body.AngularVelocity));
        Assert.True(TestAircraft.IsFinite(plane.Body.Rotation));
        Assert.InRange(plane.Controller.Throttle, 0f, 1f);
        Assert.True(float.IsFinite(plane.Body.Drag) && float.IsFinite(plane.Body.AngularDrag));
        Assert.Equal(0, plane.Errors);
    }

    /// <summary>
    /// States in which a direction or a speed used by the model can shrink to zero length, such as
    /// a nose with no horizontal part or a body at rest, where dividing by that length would give
    /// NaN. The string names the failing row.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> AwkwardStates => new()
    {
        { "at rest, level", Vector3.Zero, Vector3.Zero },
        { "at rest, nose straight up", new Vector3(-90f, 0f, 0f), Vector3.Zero },
        { "climbing straight up", new Vector3(-90f, 0f, 0f), new Vector3(0f, 40f, 0f) },
        { "diving straight down", new Vector3(90f, 0f, 0f), new Vector3(0f, -40f, 0f) },
        { "sinking flat", Vector3.Zero, new Vector3(0f, -30f, 0f) },
        { "sliding sideways", Vector3.Zero, new Vector3(30f, 0f, 0f) },
        { "flying backwards upside down", new Vector3(0f, 0f, 180f), new Vector3(0f, 0f, -30f) },
    };

    [Theory]
    [MemberData(nameof(AwkwardStates))]
    public void Awkward_states_give_finite_forces(string what, Vector3 eulerDegrees, Vector3 velocity)
    {
        // Without ground there is nothing below the plane to measure height against, so Altitude
        // has to stay finite in that case too.
        using var plane = new TestAircraft(new Vector3(0f, 400f, 0f), MathEx.Euler(eulerDegrees), velocity, groundHeight: null, configure: o => o.AddComponent<TestPilot>().Throttle = 1f).TakeOver();

        plane.StepSeconds(1f);

        Assert.True(TestAircraft.IsFinite(plane.Body.Velocity), what);
        Assert.True(TestAircraft.IsFinite(plane.Body.AngularVelocity), what);
        Assert.True(TestAircraft.IsFinite(plane.Body.Rotation), what);
        Assert.True(float.IsFinite(plane.Controller.RollAngle) && float.IsFinite(plane.Controller.PitchAngle), what);
        Assert.True(float.IsFinite(plane.Controller.Altitude), what);
        Assert.Equal(0, plane.Errors);
    }

    [Fact]
    public void Straight_up_keeps_the_last_measured_angles()
    {
        using var plane = new TestAircraft(new Vector3(0f, 400f, 0f), MathEx.Euler(-60f, 0f, 0f), gravity: false);
        plane.Controller.Move(0f, 0f, 0f, 0f, false);
        Assert.Equal(-60f * MathEx.Deg2Rad, plane.Controller.PitchAngle, 3);

        // A vertical nose has no horizontal direction to measure pitch and roll from, so the
        // controller keeps the -60 degrees from the Move before.
        plane.Body.Rotation = MathEx.Euler(-90f, 0f, 0f);
        plane.Controller.Move(0f, 0f, 0f, 0f, false);

        Assert.Equal(-60f * MathEx.Deg2Rad, plane.Controller.PitchAngle, 3);
        Assert.Equal(0f, plane.Controller.RollAngle, 3);
    }

    [Fact]
    public void First_activity_gives_the_wheels_below_each_child_their_motor_torque()
    {
        WheelCollider? wheel = null;
        // The wheel sits two levels down, under Gear and then Strut, so a search of direct
        // children alone would miss it. The callback runs before the constructor's frame, so the
        // wheel exists when the controller first becomes active.
        using var plane = new TestAircraft(new Vector3(0f, 2f, 0f), configure: o =>
        {
            var gear = new SceneObject(o.World, "Gear");
            gear.Transform.SetParent(o.Transform, false);
            var strut = new SceneObject(o.World, "Strut");
            strut.Transform.SetParent(gear.Transform, false);
            wheel = strut.AddComponent<WheelCollider>();
        });

        Assert.Equal(0.18f, wheel!.MotorTorque);
        Assert.Equal(0, plane.Errors);
    }

    [Fact]
    public void A_flight_step_allocates_nothing_once_running()
    {
        using var plane = new TestAircraft(new Vector3(0f, 50f, 0f), MathEx.Euler(-5f, 10f, -20f), new Vector3(3f, 1f, 70f)).TakeOver();
        // Warm-up frames, so that one-time work such as first-call setup is over before anything
        // is counted.
        for (var i = 0; i < 20; i++)
        {
            plane.Controller.Move(0.3f, -0.2f, 0.1f, 1f, false);
            plane.Step();
        }

        var allocated = 0L;
        for (var i = 0; i < 200; i++)
        {
            // The counter is read right around Move, which keeps allocations made by the physics
            // step out of the sum. Air brake input alternates so that both values are covered.
            var before = GC.GetAllocatedBytesForCurrentThread();
            plane.Controller.Move(0.3f, 0f, 0.1f, 1f, i % 2 == 0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            plane.Step();
        }

        Assert.Equal(0L, allocated);
    }
}
