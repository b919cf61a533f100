/*
 * Tests the helicopter's flight model on a single offline client: engine force, lift, thrust and
 * tilt, yaw, rotors, sound and the touch buttons. Each test builds its own HelicopterFlightWorld,
 * gets in or takes off, sets ControlPanel flags inside the world's scope, and steps. One frame is
 * one physics step of 0.02 s, so expected values follow from step counts: up adds 0.1 to the
 * engine force each step and down takes off 0.12. Flags stay set until cleared, so a test that
 * goes on flying has to release them itself.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Game.Vehicles.Helicopter;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class HelicopterFlightTests
{
    private const float Dt = HelicopterFlightWorld.FrameTime;

    [Fact]
    public void A_parked_helicopter_does_nothing_and_has_its_tilt_locked()
    {
        using var w = new HelicopterFlightWorld();
        // Up is held for a full second but nobody has got in, so the flag must have no effect.
        w.Do(() => ControlPanel.up = true);
        w.Step(50);
        Assert.False(w.Heli.CAN_DRIVE);
        Assert.Equal(0f, w.Heli.EngineForce);
        Assert.True(w.Heli.IsOnGround, "a new helicopter starts on the ground");
        Assert.Equal(HelicopterController.ParkedConstraints, w.Body.Constraints);
        Assert.InRange(w.Height, -0.1f, 0.2f);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(400)]
    [InlineData(600)]
    [InlineData(900)]
    public void Holding_up_raises_the_engine_force_without_limit_and_the_rotors_and_the_pitch_follow_up_to_their_caps(int steps)
    {
        using var w = new HelicopterFlightWorld();
        w.GetIn();
        w.Do(() => ControlPanel.up = true);
        w.Step(steps);

        // The expected force is summed the same way as in flight: 10 steps give 1, 900 give about
        // 90, with no cap.
        var force = EngineAfter(steps, 0.1f);
        Assert.Equal(force, w.Heli.EngineForce, 3);
        // The rotors are set from the force before the step's change.
        var before = EngineAfter(steps - 1, 0.1f);
        // The main rotor reaches its cap of 3000 at force 37.5 and the tail rotor at 75. So 400
        // steps cap only the main rotor, and 900 cap both.
        Assert.Equal(MathF.Min(3000f, before * 80f), w.Main.RotarSpeed, 2);
        Assert.Equal(MathF.Min(3000f, before * 40f), w.Tail.RotarSpeed, 2);
        // Idle 0.6, the normal note 1 at a hover (force 10), 1.15 from force 40 up.
        var note = 0.6f + (0.4f * MathF.Min(1f, force / 10f)) + (0.15f * Math.Clamp((force - 10f) / 30f, 0f, 1f));
        Assert.Equal(note, w.Heli.HelicopterSound!.Pitch, 3);
        Assert.Equal(0.7f, w.Heli.HelicopterSound.Volume, 3);
    }

    /// <summary>
    /// The start is force 5, from 50 steps of up. After 41 steps of down 0.08 is left; the 42nd
    /// would reach -0.04, so the force must stop at 0.
    /// </summary>
    [Theory]
    [InlineData(30, 5f - (30 * 0.12f))]
    [InlineData(41, 5f - (41 * 0.12f))]
    [InlineData(42, 0f)]
    [InlineData(200, 0f)]
    public void Holding_down_lowers_the_engine_force_by_a_step_each_physics_step_and_never_below_zero(int steps, float expected)
    {
        using var w = new HelicopterFlightWorld();
        w.GetIn();
        w.Hold(HelicopterFlightWorld.Up, 50);
        Assert.Equal(5f, w.Heli.EngineForce, 3);
        w.Hold(HelicopterFlightWorld.Down, steps);
        Assert.Equal(MathF.Max(0f, expected), w.Heli.EngineForce, 3);
        Assert.True(w.Heli.EngineForce >= 0f);
    }

    /// <summary>
    /// The factor is the height divided by the effective height, held between 0 and 1. The cases
    /// imply a default ceiling of 100, where 25 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.25f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(180f, 1f)]
    public void Lift_fades_linearly_from_the_ground_to_the_effective_height(float height, float factor)
    {
        using var w = new HelicopterFlightWorld();
        Assert.Equal(factor, w.Heli.HeightFactor(height), 4);
        // A broken ceiling setting must not turn into a force that is not a number.
        w.Heli.EffectiveHeight = 0f;
        Assert.True(float.IsFinite(w.Heli.HeightFactor(height)));
    }

    [Theory]
    [InlineData(HelicopterControl.Forward)]
    [InlineData(HelicopterControl.Back)]
    [InlineData(HelicopterControl.Left)]
    [InlineData(HelicopterControl.Right)]
    public void On_the_ground_only_the_engine_changes_so_the_helicopter_lifts_off_with_up_alone(HelicopterControl control)
    {
        using var w = new HelicopterFlightWorld();
        w.GetIn();
        // Up and one direction are held together, so the engine climbs to 20 in 200 steps while
        // the direction keeps the helicopter down.
        w.Do(() =>
        {
            ControlPanel.up = true;
            Set(control, true);
        });
        w.Step(200);
        // Only the direction is let go. Up stays held, so the engine keeps rising during the 60
        // steps below.
        w.Do(() => Set(control, false));

        Assert.True(w.Heli.IsOnGround);
        Assert.Equal(20f, w.Heli.EngineForce, 2);
        Assert.Equal(Vector2.Zero, w.Heli.H_MOVE);
        Assert.Equal(Vector2.Zero, w.Heli.H_TILT);
        Assert.InRange(w.Height, -0.1f, 0.2f);
        Assert.InRange(MathF.Abs(w.Yaw), 0f, 0.5f);

        // Up alone lifts it: more than enough force for gravity.
        w.Step(60);
        Assert.False(w.Heli.IsOnGround);
        Assert.True(w.Height > 1f, $"height {w.Height}");
        w.Do(() => ControlPanel.up = false);
    }

    [Fact]
    public void With_a_steady_engine_force_the_helicopter_hovers_where_lift_equals_its_weight()
    {
        using var w = new HelicopterFlightWorld();
        w.TakeOff(12f);
        var force = w.Heli.EngineForce;
        var g = -w.World.Physics.Gravity.Y;
        // Lift per unit of mass is force * (1 - height / ceiling), and setting it equal to gravity
        // gives this height. For instance, force 12, gravity 9.81 and a ceiling of 100 give about
        // 18.
        var hover = w.Heli.EffectiveHeight * (1f - (g / force));
        // Ninety seconds of flight, so that the bobbing around the hover height dies down before
        // it is measured.
        w.Step(50 * 90);

        Assert.InRange(w.Height, hover - 0.5f, hover + 0.5f);
        Assert.InRange(MathF.Abs(w.Body.Velocity.Y), 0f, 0.2f);
        Assert.Equal(Vector2.Zero, w.Heli.H_MOVE);
        Assert.InRange(w.NoseDown, -0.5f, 0.5f);
        w.AssertNoErrors();
    }

    [Fact]
    public void Forward_ramps_up_thrust_and_a_nose_down_tilt_towards_plus_Z_and_drifts_back_when_released()
    {
        using var w = new HelicopterFlightWorld();
        // Thrust along a nose-down body also pushes down, so forward flight needs more engine than a hover.
        w.TakeOff(20f);
        var start = w.Body.Position;
        w.Do(() => ControlPanel.forward = true);
        w.Step(25);
        // The input ramps by the frame time each step: 25 steps give 0.5, and 50 reach the limit
        // of 1.
        Assert.Equal(25 * Dt, w.Heli.H_MOVE.Y, 3);
        // The first 25 steps finish the ramp; the other 250 let the tilt settle and the helicopter
        // gain distance.
        w.Step(25 + 250);
        Assert.Equal(1f, w.Heli.H_MOVE.Y, 3);
        Assert.Equal(w.Heli.ForwardTiltForce, w.Heli.H_TILT.Y, 0);
        Assert.InRange(w.NoseDown, w.Heli.ForwardTiltForce - 1f, w.Heli.ForwardTiltForce + 1f);
        var moved = w.Body.Position - start;
        Assert.True(moved.Z > 20f, $"flew {moved}");
        Assert.InRange(MathF.Abs(moved.X), 0f, 1f);
        Assert.True(w.Body.Velocity.Z > 5f);
        Assert.False(w.Heli.IsOnGround);

        w.Do(() => ControlPanel.forward = false);
        w.Step(20);
        // Release ramps down at the same rate: 0.6 after 20 steps, 0 after 50. The 40 steps that
        // follow leave ten spare, which shows it stops at 0.
        Assert.Equal(1f - (20 * Dt), w.Heli.H_MOVE.Y, 3);
        w.Step(40);
        Assert.Equal(0f, w.Heli.H_MOVE.Y, 3);
    }

    [Fact]
    public void Back_pitches_the_nose_up_without_thrust_and_the_tilted_lift_carries_it_backwards()
    {
        using var w = new HelicopterFlightWorld();
        w.TakeOff(12f);
        var start = w.Body.Position;
        w.Do(() => ControlPanel.back = true);
        w.Step(300);
        // No step follows the release, so the checks below still see the values of held flight.
        w.Do(() => ControlPanel.back = false);

        Assert.Equal(-1f, w.Heli.H_MOVE.Y, 3);
        Assert.Equal(-w.Heli.ForwardTiltForce, w.Heli.H_TILT.Y, 0);
        Assert.InRange(w.NoseDown, -w.Heli.ForwardTiltForce - 1f, -w.Heli.ForwardTiltForce + 1f);
        Assert.True(w.Body.Position.Z < start.Z - 5f, $"from {start} to {w.Body.Position}");
    }

    [Theory]
    [InlineData(HelicopterControl.Right, 1f)]
    [InlineData(HelicopterControl.Left, -1f)]
    public void Left_and_right_yaw_the_helicopter_about_the_vertical(HelicopterControl control, float sign)
    {
        using var w = new HelicopterFlightWorld();
        w.TakeOff(12f);
        w.Do(() => Set(control, true));
        w.Step(150);
        w.Do(() => Set(control, false));

        // The sign makes a left turn count as positive too. Yaw runs from -180 to 180, so a longer
        // run that turned past half a circle would flip its sign and fail here.
        Assert.True(w.Yaw * sign > 20f, $"heading {w.Yaw}");
        // Turning must not go through the sideways move or tilt values, which stay exactly 0.
        Assert.Equal(0f, w.Heli.H_MOVE.X);
        Assert.Equal(0f, w.Heli.H_TILT.X);
        Assert.InRange(MathF.Abs(w.NoseDown), 0f, 1f);
        Assert.True(w.Root.Transform.Up.Y > 0.999f, "no roll");
    }

    [Fact]
    public void Down_to_zero_lands_it_and_the_probe_sees_the_ground_again()
    {
        using var w = new HelicopterFlightWorld();
        w.TakeOff(12f);
        w.Step(200);
        Assert.True(w.Height > 5f);
        w.Do(() => ControlPanel.down = true);
        // 150 steps take off up to 18, more than the roughly 12 the engine holds, so the force
        // must end at exactly 0.
        w.Step(150);
        Assert.Equal(0f, w.Heli.EngineForce);
        Assert.True(w.StepUntil(() => w.Heli.IsOnGround, 1000), "landed");
        w.Do(() => ControlPanel.down = false);
        w.Step(100);
        Assert.InRange(w.Height, -0.1f, 0.2f);
        Assert.True(w.Root.Transform.Up.Y > 0.99f);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_rotors_spin_with_the_engine_and_stop_dead_when_the_pilot_gets_out()
    {
        using var w = new HelicopterFlightWorld();
        var mainRest = w.Main.Transform.LocalRotation;
        var tailRest = w.Tail.Transform.LocalRotation;
        w.GetIn();
        Assert.True(w.Main.canDrive);
        Assert.True(w.Tail.canDrive);
        // The rotors may turn now, but the engine force is still 0, so they must stay at rest.
        w.Step(5);
        Assert.Equal(mainRest, w.Main.Transform.LocalRotation);

        w.Do(() => ControlPanel.up = true);
        // Twenty steps bring the force to 2. Releasing up keeps it there, so the next step sets
        // the main rotor to 2 * 80 = 160 and turns it 160 * 0.02 = 3.2 degrees.
        w.Step(20);
        w.Do(() => ControlPanel.up = false);
        var degree = w.Main.ROTATE_DEGREE;
        w.Step(1);
        var speed = w.Main.RotarSpeed;
        Assert.True(speed > 100f);
        // One frame turns the main rotor about its local y and the tail rotor about its local x.
        Assert.Equal((degree + (speed * Dt)) % 360f, w.Main.ROTATE_DEGREE, 2);
        // A turn about an axis leaves that axis where it is, so local y must still point up for
        // the main rotor, and local x sideways for the tail rotor.
        var up = Vector3.Transform(Vector3.UnitY, w.Main.Transform.LocalRotation);
        Assert.True(up.Y > 0.999f, "the main rotor stays flat");
        var side = Vector3.Transform(Vector3.UnitX, w.Tail.Transform.LocalRotation);
        Assert.True(side.X > 0.999f, "the tail rotor turns about its side axis");
        // The axis check also holds for a rotor at rest, so this shows that the tail rotor has
        // turned.
        Assert.NotEqual(tailRest, w.Tail.Transform.LocalRotation);

        // No step runs before the checks, so getting out has to clear all of this within the call
        // itself.
        w.Do(w.Heli.GetOutHeli);
        Assert.False(w.Heli.CAN_DRIVE);
        Assert.False(w.Main.canDrive);
        Assert.False(w.Tail.canDrive);
        Assert.Equal(0f, w.Main.RotarSpeed);
        Assert.Equal(0f, w.Tail.RotarSpeed);
        Assert.Equal(0f, w.Heli.EngineForce);
        Assert.Equal(0f, w.Heli.HelicopterSound!.Volume);
        Assert.Equal(HelicopterController.ParkedConstraints, w.Body.Constraints);
        var stopped = w.Main.Transform.LocalRotation;
        w.Step(30);
        Assert.Equal(stopped, w.Main.Transform.LocalRotation);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_touch_buttons_set_the_flags_on_press_and_clear_them_on_release()
    {
        using var w = new HelicopterFlightWorld();
        w.World.Input.PressButton(HeliControlButtons.Up);
        w.World.Input.PressButton(HeliControlButtons.Left);
        w.Step(1);
        // The flags are read inside the world's scope because each client has its own set.
        w.Do(() =>
        {
            Assert.True(ControlPanel.up);
            Assert.True(ControlPanel.left);
            Assert.False(ControlPanel.down);
        });
        w.World.Input.ReleaseButton(HeliControlButtons.Up);
        w.Step(1);
        w.Do(() =>
        {
            Assert.False(ControlPanel.up);
            Assert.True(ControlPanel.left);
        });
    }

    [Fact]
    public void Getting_out_with_a_button_held_lets_it_go_so_the_next_flight_does_not_start_climbing()
    {
        using var w = new HelicopterFlightWorld();
        w.GetIn();
        w.World.Input.PressButton(HeliControlButtons.Up);
        w.Step(30);
        Assert.True(w.Heli.EngineForce > 2f);
        // The button is not released on the input, so getting out itself has to clear the flag.
        w.Do(w.Heli.GetOutHeli);
        w.Step(2);
        w.Do(() => Assert.False(ControlPanel.up));

        // The new character stands in the zone again, so it may get straight back in.
        w.Step(5);
        Assert.NotNull(w.Heli.curPlayer);
        w.Do(w.Heli.GetInHeli);
        Assert.True(w.Heli.CAN_DRIVE);
        // With the flag still set, these 30 steps would bring the engine force to about 3.
        w.Step(30);
        Assert.Equal(0f, w.Heli.EngineForce);
        Assert.True(w.Heli.IsOnGround);
    }

    [Fact]
    public void The_button_flags_belong_to_one_client()
    {
        using var a = new HelicopterFlightWorld();
        using var b = new HelicopterFlightWorld();
        // ControlPanel is reached through static members, yet its value depends on the world
        // entered: b must not see what a set, and a must still see it afterwards.
        a.Do(() => ControlPanel.forward = true);
        b.Do(() => Assert.False(ControlPanel.forward));
        a.Do(() => Assert.True(ControlPanel.forward));
    }

    /// <summary>
    /// Adds step by step instead of multiplying, so that float rounding builds up as it does in the
    /// controller. Zero steps give 0.
    /// </summary>
    private static float EngineAfter(int steps, float step)
    {
        var force = 0f;
        for (var i = 0; i < steps; i++)
        {
            force += step;
        }

        return force;
    }

    /// <summary>
    /// Call it inside the world's scope, or the flag is not set for that client. It changes one
    /// flag and leaves the others as they are.
    /// </summary>
    private static void Set(HelicopterControl control, bool on)
    {
        switch (control)
        {
            case HelicopterControl.Forward:
                ControlPanel.forward = on;
                break;
            case HelicopterControl.Back:
                ControlPanel.back = on;
                break;
            case HelicopterControl.Left:
                ControlPanel.left = on;
                break;
            case HelicopterControl.Right:
                ControlPanel.right = on;
                break;
        }
    }
}

/// <summary>
/// The four direction buttons as theory data, without up and down, which act on the engine. It has
/// to be public because public test methods take it as a parameter.
/// </summary>
public enum HelicopterControl
{
    Forward,
    Back,
    Left,
    Right,
}
