/*
 * Checks how a single offline character walks, turns, aims, looks, jumps and crouches. Each test
 * creates its own OfflineCharacter, sets axes, buttons or controller fields, steps the world and
 * then reads the controller, the yaw or the rigid body. Buttons stay down until released, so a tap
 * is a press, a step and a release. In the assertions a whole number as third argument means
 * decimal places, while a float is a tolerance.
 */
using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.Player;

public sealed class MovementTests
{
    /// <summary>
    /// The rows show which state wins. No input gives 0 even with run set; crouching and aiming
    /// together give 0.9, crouching alone 1.1 and aiming alone 1.3, all with run still on. The run
    /// flag decides between 4.4 and 2.5 only when neither applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, true, 0f)]
    [InlineData(0f, 1f, true, true, true, 0.9f)]
    [InlineData(1f, 0f, true, false, true, 1.1f)]
    [InlineData(0f, -1f, false, true, true, 1.3f)]
    [InlineData(0f, 1f, false, false, true, 4.4f)]
    [InlineData(0f, 1f, false, false, false, 2.5f)]
    public void The_ground_speed_follows_the_table(float h, float v, bool crouching, bool aiming, bool run, float expected)
    {
        using var character = new OfflineCharacter();
        var c = character.Controller;
        // The fields are written directly and read back without a step, so no frame can replace
        // them from the input.
        c.h = h;
        c.v = v;
        c.crouching = crouching;
        c.aiming = aiming;
        c.run = run;
        Assert.Equal(expected, c.VELOCITY_MULTIPLER);
    }

    [Theory]
    [InlineData(false, 400f)]
    [InlineData(true, 300f)]
    public void The_character_turns_towards_the_input_at_the_turn_rate_and_runs_where_it_faces(bool slow, float degreesPerSecond)
    {
        using var world = new OfflineCharacter();
        var input = world.World.Input;
        input.SetAxis(InputNames.Horizontal, 1f);
        if (slow)
        {
            input.SetKey(Key.C, true);
        }

        // The first frame is left out of the measurement. The next five cover 0.1 s, so the yaw
        // should grow by 40 degrees at 400 a second, or by 30 at 300.
        world.Step(1);
        var before = world.Yaw;
        world.Step(5);
        var turned = world.Yaw - before;
        Assert.Equal(degreesPerSecond * 5 * OfflineCharacter.FrameTime, turned, 1.5f);

        // Input to the right means a yaw of 90 degrees, and 60 frames are ample to finish the
        // turn. The speed is 4.4 in both cases, so holding C slows the turn but not the run.
        world.Step(60);
        Assert.Equal(90f, world.Yaw, 1f);
        var velocity = world.Root.GetComponent<Engine.Physics.RigidBody>()!.Velocity;
        Assert.Equal(4.4f, velocity.X, 0.3f);
        Assert.Equal(0f, velocity.Z, 0.3f);
    }

    [Fact]
    public void While_aiming_the_character_faces_the_camera_and_strafes_at_aiming_speed()
    {
        using var world = new OfflineCharacter();
        world.World.Input.PressButton(InputNames.Fire);
        world.World.Input.SetAxis(InputNames.Horizontal, 1f);
        world.Step(30);

        // The same sideways input that turns a running character to 90 degrees must leave the yaw
        // at 0 here and only move the body along X.
        Assert.Equal(1f, world.Controller.aimingWeightControl, 3);
        Assert.Equal(0f, world.Yaw, 1f);
        var velocity = world.Root.GetComponent<Engine.Physics.RigidBody>()!.Velocity;
        Assert.Equal(1.3f, velocity.X, 0.15f);
        Assert.Equal(0f, velocity.Z, 0.15f);
    }

    /// <summary>
    /// The last row shows one unit of input taking 5 degrees off in one frame. At that rate the
    /// first row would reach 54 and the second -100, so both stop at the limit of 50 on their side.
    /// </summary>
    [Theory]
    [InlineData(49f, -1f, 50f)]
    [InlineData(0f, 20f, -50f)]
    [InlineData(10f, 1f, 5f)]
    public void The_look_angle_moves_against_the_vertical_input_and_stays_within_the_limit(float start, float mouseY, float expected)
    {
        using var world = new OfflineCharacter();
        world.Controller.V_LookAngle = start;
        world.World.Input.SetAxis(InputNames.MouseY, mouseY);
        world.Step(1);
        Assert.Equal(expected, world.Controller.V_LookAngle, 3);
    }

    /// <summary>
    /// At 144 frames a second a frame lasts about 7 ms against a physics step of 20 ms, so many
    /// frames run no physics step. The offsets shift where the tap falls between two steps; a press
    /// must survive until the next one.
    /// </summary>
    [Theory]
    [InlineData(144, 0)]
    [InlineData(144, 1)]
    [InlineData(144, 2)]
    [InlineData(60, 0)]
    [InlineData(60, 3)]
    public void A_jump_tapped_for_one_frame_at_a_high_frame_rate_always_lifts_the_character(int fps, int offset)
    {
        using var world = new OfflineCharacter();
        world.World.Step(30 + offset, 1f / fps);
        var ground = world.Root.Transform.Position.Y;
        world.World.Input.PressButton(InputNames.Jump);
        world.World.Step(1, 1f / fps);
        world.World.Input.ReleaseButton(InputNames.Jump);
        var top = ground;
        // Half a second of frames covers the peak: a rise speed of about 4.43 is used up by
        // gravity after roughly 0.45 s, one unit up.
        for (var i = 0; i < fps / 2; i++)
        {
            world.World.Step(1, 1f / fps);
            top = MathF.Max(top, world.Root.Transform.Position.Y);
        }

        Assert.True(top - ground > 0.5f, $"rose {top - ground:F2}");
    }

    [Fact]
    public void Jump_works_only_on_the_ground_and_sets_the_rise_speed()
    {
        using var world = new OfflineCharacter();
        // The character spawns slightly above the ground, so it gets time to land before the jump.
        world.Step(20);
        var body = world.Root.GetComponent<Engine.Physics.RigidBody>()!;
        world.World.Input.PressButton(InputNames.Jump);
        world.Step(1);
        world.World.Input.ReleaseButton(InputNames.Jump);
        Assert.Equal(MathF.Sqrt(2f * 9.81f), body.Velocity.Y, 0.4f);

        world.Step(5);
        var rising = body.Velocity.Y;
        world.World.Input.PressButton(InputNames.Jump);
        world.Step(1);
        world.World.Input.ReleaseButton(InputNames.Jump);
        // Gravity alone must have slowed the rise; another push would bring the speed back up to
        // about 4.43.
        Assert.True(body.Velocity.Y < rising, "a second press in the air must not push again");
    }

    [Fact]
    public void The_toggles_flip_on_presses_and_the_capsule_follows_the_crouch()
    {
        using var world = new OfflineCharacter();
        var input = world.World.Input;
        input.PressButton(InputNames.Sit);
        input.PressButton(InputNames.Run);
        world.Step(1);
        input.ReleaseButton(InputNames.Sit);
        input.ReleaseButton(InputNames.Run);
        // This second frame, after the release, shows that letting go does not flip the toggles
        // back.
        world.Step(1);

        Assert.True(world.Controller.crouching);
        Assert.False(world.Controller.run);
        var capsule = world.Root.GetComponent<Engine.Physics.CapsuleCollider>()!;
        Assert.Equal(1.1f, capsule.Height);
        Assert.Equal(new Vector3(0f, 0.58f, 0f), capsule.Center);
    }

    [Fact]
    public void After_death_the_toggles_still_flip_but_the_character_neither_moves_nor_turns()
    {
        using var world = new OfflineCharacter();
        world.Step(10);
        world.Health.death = true;
        var start = world.Root.Transform.Position;
        world.World.Input.SetAxis(InputNames.Horizontal, 1f);
        world.World.Input.PressButton(InputNames.Sit);
        // Sit stays down for all 30 frames yet crouching ends up true, so the toggle answers to
        // the press and not to each frame held.
        world.Step(30);
        Assert.True(world.Controller.crouching);
        Assert.Equal(0f, world.Yaw, 1f);
        Assert.Equal(start.X, world.Root.Transform.Position.X, 1);
    }
}
