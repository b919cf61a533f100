/*
 * Runs the aeroplane controller through whole manoeuvres and checks the outcome in broad ranges
 * rather than exact values. Each test places a TestAircraft on the ground or in the air, with a
 * TestPilot holding fixed inputs or the two-axis player control. Most call TakeOver to make the
 * plane respond, then step the physics and read the body and controller. The parked and altitude
 * cases leave TakeOver out on purpose.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles.Aeroplane;

/// <summary>The flight model over many physics steps: take-off, levelling, control directions, brakes, parking, altitude.</summary>
public sealed class FlightBehaviorTests
{
    [Fact]
    public void Full_throttle_on_the_runway_accelerates_and_lifts_off_above_some_speed()
    {
        // Half its height above the ground puts the plane on its wheels, and starting at z -1500
        // leaves a long run along +Z.
        using var plane = new TestAircraft(new Vector3(0f, TestAircraft.HalfHeight, -1500f), configure: o => o.AddComponent<AeroplaneUserControl2Axis>()).TakeOver();
        var restY = plane.Body.Position.Y;

        // StepUntil gives up after the stated number of steps and returns false, so a plane that
        // never gets there fails instead of hanging.
        Assert.True(plane.StepUntil(() => plane.Controller.ForwardSpeed > 40f, 1500), "never reached 40 on the runway");
        // At a speed of 40 it must still be rolling, which rules out lift that is too strong at
        // low speed.
        Assert.True(plane.Body.Position.Y < restY + 0.2f, "left the ground far too slowly");
        Assert.True(plane.StepUntil(() => plane.Body.Position.Y > restY + 3f, 2500), "never left the ground");
        // Without "Fire1" the two-axis control runs the throttle up towards full.
        Assert.InRange(plane.Controller.Throttle, 0.95f, 1f);
        Assert.InRange(plane.Controller.ForwardSpeed, 70f, 110f);

        var liftOffY = plane.Body.Position.Y;
        plane.StepSeconds(5f);
        Assert.True(plane.Body.Position.Y > liftOffY + 5f, "did not keep climbing");
        Assert.True(plane.Body.Velocity.Y > 0.5f);
        // The ground lies at height zero here, so altitude and world height agree to within 0.1.
        Assert.Equal(plane.Body.Position.Y, plane.Controller.Altitude, 0.1f);
        Assert.Equal(0, plane.Errors);
    }

    [Fact]
    public void Without_input_wings_and_nose_level_out_over_time()
    {
        var start = MathEx.Euler(-20f, 0f, -40f);
        // The velocity is turned by the same rotation as the body, so the plane starts out flying
        // along its nose without sideslip.
        using var plane = new TestAircraft(
            new Vector3(0f, 500f, 0f), start, Vector3.Transform(new Vector3(0f, 0f, 60f), start), gravity: false,
            configure: o => o.AddComponent<TestPilot>().Throttle = 0.5f).TakeOver();
        // The controller's angles are worked out during a step, so one is needed before they are
        // read. Positive roll means right wing down and negative pitch means nose up: 40 and 20
        // degrees are about 0.70 and -0.35 radians.
        plane.Step();
        var roll0 = plane.Controller.RollAngle;
        var pitch0 = plane.Controller.PitchAngle;
        Assert.True(roll0 > 0.5f, "starts banked right");
        Assert.True(pitch0 < -0.2f, "starts nose up");

        plane.StepSeconds(10f);

        // Each angle must shrink to a tenth or less of its starting value, whichever side of level
        // it ends on.
        Assert.InRange(MathF.Abs(plane.Controller.RollAngle), 0f, MathF.Abs(roll0) * 0.1f);
        Assert.InRange(MathF.Abs(plane.Controller.PitchAngle), 0f, MathF.Abs(pitch0) * 0.1f);
        // Banked right while levelling, so the banked-turn yaw took the heading to the right.
        Assert.True(plane.Nose.X > 0.05f);
    }

    /// <summary>
    /// One input at a time: positive roll lowers the right wing, positive pitch lowers the nose and
    /// positive yaw swings it right.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, "nose.y", -1)]
    [InlineData(0f, -1f, 0f, "nose.y", 1)]
    [InlineData(1f, 0f, 0f, "right.y", -1)]
    [InlineData(-1f, 0f, 0f, "right.y", 1)]
    [InlineData(0f, 0f, 1f, "nose.x", 1)]
    [InlineData(0f, 0f, -1f, "nose.x", -1)]
    public void Control_inputs_turn_the_body_the_right_way(float roll, float pitch, float yaw, string probe, int expectedSign)
    {
        using var plane = new TestAircraft(new Vector3(0f, 500f, 0f), velocity: new Vector3(0f, 0f, 50f), gravity: false, configure: o =>
        {
            var pilot = o.AddComponent<TestPilot>();
            pilot.Roll = roll;
            pilot.Pitch = pitch;
            pilot.Yaw = yaw;
        }).TakeOver();

        plane.Step(10);

        var value = probe switch
        {
            "nose.y" => plane.Nose.Y,
            "right.y" => plane.RightWing.Y,
            _ => plane.Nose.X,
        };
        Assert.True(MathF.Sign(value) == expectedSign && MathF.Abs(value) > 0.02f, $"{probe} is {value}");
    }

    [Fact]
    public void Air_brakes_slow_the_plane_much_faster()
    {
        static float SpeedAfterOneSecond(bool brakes)
        {
            using var plane = new TestAircraft(new Vector3(0f, 500f, 0f), velocity: new Vector3(0f, 0f, 80f), gravity: false, configure: o => o.AddComponent<TestPilot>()).TakeOver();
            // With the engine stopped, drag alone changes the speed, so the two runs differ only
            // in the brakes.
            plane.Controller.Immobilize();
            if (brakes)
            {
                plane.Controller.Breaking();
            }

            plane.StepSeconds(1f);
            return plane.Body.Velocity.Length();
        }

        var free = SpeedAfterOneSecond(false);
        var braked = SpeedAfterOneSecond(true);

        // The upper bound below the starting 80 shows that ordinary drag also slows the plane. If
        // it keeps 70, the braked one must be under 14.
        Assert.InRange(free, 60f, 79f);
        Assert.True(braked < free * 0.2f, $"braked {braked}, free {free}");
    }

    [Fact]
    public void Parked_with_the_engine_off_it_comes_to_rest_and_stays()
    {
        using var plane = new TestAircraft(new Vector3(0f, TestAircraft.HalfHeight, -500f), configure: o => o.AddComponent<TestPilot>().Throttle = 1f).TakeOver();
        plane.Body.Velocity = new Vector3(0f, 0f, 30f);
        plane.StepSeconds(2f);
        // Confirms the plane was really under power before it is parked.
        Assert.True(plane.Controller.ForwardSpeed > 30f);

        // The pilot gets out: the seat releases the brakes, parks it and stops the engine.
        plane.Controller.NotBreaking();
        plane.Controller.parked = true;
        plane.Controller.Immobilize();
        plane.StepSeconds(8f);

        // The pilot component still asks for full throttle, so zero here shows that the stopped
        // engine overrides it.
        Assert.Equal(0f, plane.Controller.Throttle);
        Assert.Equal(2f, plane.Body.Drag);
        Assert.True(plane.Body.Velocity.Length() < 0.05f, $"still moving at {plane.Body.Velocity.Length()}");
        var rest = plane.Body.Position;
        // Three more seconds catch a slow creep that the speed check alone could miss.
        plane.StepSeconds(3f);
        Assert.True(Vector3.Distance(rest, plane.Body.Position) < 0.02f);
        Assert.Equal(0, plane.Errors);
    }

    [Fact]
    public void A_fresh_parked_plane_ignores_the_stick()
    {
        // No TakeOver here, unlike in the take-off test with the same control, so neither the
        // stick nor the self-raising throttle may have any effect.
        using var plane = new TestAircraft(new Vector3(0f, TestAircraft.HalfHeight, 0f), configure: o => o.AddComponent<AeroplaneUserControl2Axis>());
        plane.Step();
        var start = plane.Body.Position;
        plane.World.Input.SetAxis("Horizontal", 1f);
        plane.World.Input.SetAxis("Vertical", -1f);

        plane.StepSeconds(5f);

        Assert.Equal(0f, plane.Controller.Throttle);
        Assert.True(Vector3.Distance(start, plane.Body.Position) < 0.02f);
        Assert.True(MathEx.Angle(Quaternion.Identity, plane.Body.Rotation) < 0.5f);
    }

    /// <summary>
    /// Altitude is the body's height minus the top of the ground: 15 over ground at -30 gives 45.
    /// With no ground at all (null) it falls back to the world height. The heights 5, 9.5 and 10.5
    /// check that readings stay exact close to the ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 50f)]
    [InlineData(20f, 70f, 50f)]
    [InlineData(-30f, 15f, 45f)]
    [InlineData(null, 40f, 40f)]
    [InlineData(0f, 5f, 5f)]
    [InlineData(0f, 9.5f, 9.5f)]
    [InlineData(0f, 10.5f, 10.5f)]
    public void Altitude_is_the_height_above_the_ground_below(float? groundTop, float height, float expected)
    {
        using var plane = new TestAircraft(new Vector3(3f, height, -7f), gravity: false, groundHeight: groundTop);

        // Called directly instead of through a physics step, so the body has not moved and the
        // expected height is exact.
        plane.Controller.Move(0f, 0f, 0f, 0f, false);

        Assert.Equal(expected, plane.Controller.Altitude, 2);
    }
}
