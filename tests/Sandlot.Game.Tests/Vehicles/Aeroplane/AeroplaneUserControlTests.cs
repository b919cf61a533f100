/*
 * Flies a test aircraft with one of two input components attached, sets axes or buttons on the
 * world's input, steps the physics and reads the controller or the body's attitude. With the
 * two-axis component the throttle runs itself and the stick asks for a bank angle. With the
 * four-axis one, separate axes drive roll, pitch, yaw and throttle rate.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles.Aeroplane;

/// <summary>The two input components: which input drives what, and the stick commanding an attitude.</summary>
public sealed class AeroplaneUserControlTests
{
    /// <summary>
    /// Starts 500 m up at 60 m/s with gravity off, so height and lift do not disturb the reading.
    /// TakeOver comes last, once the input component is attached; the caller disposes the result.
    /// </summary>
    private static TestAircraft Cruising<T>() where T : AeroplaneUserControl, new() =>
        new TestAircraft(new Vector3(0f, 500f, 0f), velocity: new Vector3(0f, 0f, 60f), gravity: false, configure: o => o.AddComponent<T>()).TakeOver();

    [Fact]
    public void Two_axis_holding_Fire1_idles_the_throttle_without_braking()
    {
        using var plane = Cruising<AeroplaneUserControl2Axis>();
        // No input for four seconds: the throttle must climb on its own to give the later
        // comparison a baseline.
        plane.StepSeconds(4f);
        var full = plane.Controller.Throttle;
        Assert.True(full > 0.6f, $"throttle {full} did not run up by itself");
        Assert.False(plane.Controller.AirBrakes);

        plane.World.Input.PressButton(InputNames.Fire1);
        plane.StepSeconds(4f);

        // Fire1 raises the AirBrakes flag, which here only idles the throttle; myBreaks is the
        // separate flag for real braking.
        Assert.True(plane.Controller.AirBrakes);
        Assert.False(plane.Controller.myBreaks);
        Assert.True(plane.Controller.Throttle < full * 0.5f, $"throttle {plane.Controller.Throttle}");
        // Only the seat's brake button brakes: the drag is the unbraked one.
        Assert.True(plane.Body.Drag < 0.2f, $"drag {plane.Body.Drag}");

        plane.World.Input.ReleaseButton(InputNames.Fire1);
        var idle = plane.Controller.Throttle;
        plane.StepSeconds(2f);
        Assert.False(plane.Controller.AirBrakes);
        Assert.True(plane.Controller.Throttle > idle);
    }

    [Fact]
    public void Two_axis_stick_commands_a_bank_and_the_bank_turns_the_heading()
    {
        using var plane = Cruising<AeroplaneUserControl2Axis>();
        // Half right: a bank of half of 80 degrees.
        plane.World.Input.SetAxis(InputNames.Horizontal, 0.5f);

        plane.StepSeconds(5f);

        Assert.InRange(plane.Controller.RollAngle * MathEx.Rad2Deg, 30f, 50f);
        Assert.True(plane.Nose.X > 0.2f, $"heading {plane.Nose}");

        // Centring the stick asks for zero bank, so the wings must come level again.
        plane.World.Input.SetAxis(InputNames.Horizontal, 0f);
        plane.StepSeconds(5f);
        Assert.InRange(plane.Controller.RollAngle * MathEx.Rad2Deg, -5f, 5f);
    }

    /// <summary>
    /// Positive Mouse X lowers the right wing, positive Mouse Y lowers the nose and positive
    /// Horizontal swings the nose right.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", 1f, "right.y", -1)]
    [InlineData("Mouse X", -1f, "right.y", 1)]
    [InlineData("Mouse Y", 1f, "nose.y", -1)]
    [InlineData("Mouse Y", -1f, "nose.y", 1)]
    [InlineData("Horizontal", 1f, "nose.x", 1)]
    [InlineData("Horizontal", -1f, "nose.x", -1)]
    public void Four_axis_look_axes_roll_and_pitch_and_move_axis_yaws(string axis, float value, string probe, int expectedSign)
    {
        using var plane = Cruising<AeroplaneUserControl4Axis>();
        plane.World.Input.SetAxis(axis, value);

        plane.Step(10);

        var reading = probe switch
        {
            "nose.y" => plane.Nose.Y,
            "right.y" => plane.RightWing.Y,
            _ => plane.Nose.X,
        };
        // The 0.02 threshold, about one degree, keeps numerical noise from passing as a response.
        Assert.True(MathF.Sign(reading) == expectedSign && MathF.Abs(reading) > 0.02f, $"{probe} is {reading}");
        Assert.Equal(0, plane.Errors);
    }

    /// <summary>
    /// Full deflection adds 0.3 per second and half deflection 0.15. The throttle starts at zero
    /// and does not go below it, so -1 leaves it there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Four_axis_vertical_is_the_throttle_rate(float vertical, float throttleAfterOneSecond)
    {
        using var plane = Cruising<AeroplaneUserControl4Axis>();
        plane.World.Input.SetAxis(InputNames.Vertical, vertical);

        plane.StepSeconds(1f);

        Assert.Equal(throttleAfterOneSecond, plane.Controller.Throttle, 2);
    }
}
