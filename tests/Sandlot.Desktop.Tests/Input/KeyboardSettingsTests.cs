/*
 * Applies GameSettings to a KeyboardMouseSource through SettingsApplier, or leaves its defaults,
 * and checks how the same device input then reads in the world. The hold-or-toggle tests count
 * presses frame by frame, because a "hold" button is made by pressing a toggling button twice.
 * Other tests cover how the pointer lock changes the meaning of clicks and the wheel.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Tests.Input;

/// <summary>What the settings and the defaults do to the keyboard and mouse: look speed, invert, hold-or-toggle, the wheel, the locking click.</summary>
public class KeyboardSettingsTests
{
    /// <summary>
    /// The mouse moves by (10, -10). Setting 1 gives 1 on both axes, and setting 0.5 with invert
    /// gives 0.5 and -0.5, so invert changes the sign of Y only.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(2f, false, 2f, 2f)]
    [InlineData(0.5f, true, 0.5f, -0.5f)]
    public void Sensitivity_and_invert_from_the_settings_scale_the_look_axes(float sensitivity, bool invert, float expectedX, float expectedY)
    {
        using var fixture = new DeviceFixture();
        SettingsApplier.ApplyInput(new GameSettings { MouseSensitivity = sensitivity, InvertMouseY = invert }, fixture.Source);
        fixture.World.Input.PointerLocked = true;
        fixture.Device.MouseDelta = new Vector2(10f, -10f);

        fixture.Step(2);

        Assert.Equal(expectedX, fixture.World.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(expectedY, fixture.World.Input.GetAxis("Mouse Y"), 4);
    }

    /// <summary>The frames on which the button went down while the key is held for three frames and then let go.</summary>
    private static List<int> PressesOverAHold(DeviceFixture fixture, string name, KeyboardKey key)
    {
        var downs = new List<int>();
        // The key is down in frames 1, 2 and 3 and up from frame 4. A result of [1] is a single
        // press, while [1, 4] means the release pressed the button again. The frames after 4 would
        // reveal any further press.
        for (var frame = 0; frame < 8; frame++)
        {
            if (frame == 1)
            {
                fixture.Device.Keys.Add(key);
            }

            if (frame == 4)
            {
                fixture.Device.Keys.Remove(key);
            }

            fixture.Step();
            if (fixture.World.Input.GetButtonDown(name))
            {
                downs.Add(frame);
            }
        }

        return downs;
    }

    [Fact]
    public void Tab_held_presses_the_toggling_scoreboard_button_on_the_way_down_and_again_on_the_way_up()
    {
        using var fixture = new DeviceFixture();

        // No settings are applied here, so the scoreboard holds by default.
        Assert.Equal([1, 4], PressesOverAHold(fixture, "Score", KeyboardKey.Tab));
    }

    [Theory]
    [InlineData("Sit", KeyboardKey.LeftControl)]
    [InlineData("Run", KeyboardKey.LeftShift)]
    [InlineData("Aim", KeyboardKey.Z)]
    public void Hold_settings_make_crouch_run_and_aim_press_again_on_release_and_toggle_leaves_them_one_press(string name, KeyboardKey key)
    {
        using var toggle = new DeviceFixture();
        // Without settings these buttons toggle: one press when the key goes down and nothing when
        // it comes up.
        Assert.Equal([1], PressesOverAHold(toggle, name, key));

        using var hold = new DeviceFixture();
        SettingsApplier.ApplyInput(new GameSettings { HoldToCrouch = true, HoldToRun = true, HoldToAim = true }, hold.Source);
        // The game flips its state on each press, so the second press at frame 4 ends what the
        // first began.
        Assert.Equal([1, 4], PressesOverAHold(hold, name, key));
    }

    [Fact]
    public void The_click_that_locks_the_pointer_does_not_fire_and_the_next_one_does()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;
        fixture.Device.MousePosition = new Vector2(600f, 400f);
        fixture.Step();

        fixture.Device.Buttons.Add(MouseButton.Left);
        // The locking click stays down for four frames, since a check of the first frame alone
        // would miss a shot that starts one frame late.
        for (var i = 0; i < 4; i++)
        {
            fixture.Step();
            Assert.True(input.PointerLocked);
            Assert.False(input.GetButton("Fire"));
        }

        fixture.Device.Buttons.Remove(MouseButton.Left);
        fixture.Step();
        fixture.Device.Buttons.Add(MouseButton.Left);
        fixture.Step();
        Assert.True(input.GetButtonDown("Fire"));
    }

    [Fact]
    public void With_the_pointer_locked_a_click_fires_and_never_presses_the_button_under_the_pointer()
    {
        using var fixture = new DeviceFixture();
        var button = UiBuilder.Button(fixture.Canvas.SceneObject, "Drive", "Drive");
        // At 200 by 200 from (500, 300) the button lies under the pointer at (600, 400), so only
        // the lock keeps the click away from it.
        button.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(500f, 300f), new Vector2(200f, 200f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        fixture.World.Input.PointerLocked = true;
        // The lock is in force for a frame before the click comes.
        fixture.Step();

        fixture.Device.MousePosition = new Vector2(600f, 400f);
        fixture.Device.Buttons.Add(MouseButton.Left);
        fixture.Step();
        // Read while the mouse button is down, because the release below ends Fire. The release
        // still has to be stepped, as a UI click could be counted then.
        var fired = fixture.World.Input.GetButton("Fire");
        fixture.Device.Buttons.Remove(MouseButton.Left);
        fixture.Step();

        Assert.True(fired);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_wheel_picks_weapons_while_locked_and_scrolls_the_ui_while_free()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;
        // The fake keeps WheelMove until a test changes it, so -1 still applies in the frames
        // after the lock.
        fixture.Device.WheelMove = -1f;
        fixture.Step();
        Assert.False(input.GetButton("NextWeapon"));
        Assert.Equal(-1f, input.GetAxis(UiSystem.ScrollAxisName));

        input.PointerLocked = true;
        fixture.Step();
        fixture.Step();
        Assert.True(input.GetButtonDown("NextWeapon"));
        // The scroll axis must return to 0, or the UI would go on scrolling with the value from
        // before the lock.
        Assert.Equal(0f, input.GetAxis(UiSystem.ScrollAxisName));
        fixture.Device.WheelMove = 1f;
        fixture.Step();
        Assert.True(input.GetButtonDown("PreviousWeapon"));
        // Turning the wheel the other way presses one button and releases the other in the same
        // frame.
        Assert.True(input.GetButtonUp("NextWeapon"));
    }

    [Theory]
    [InlineData(KeyboardKey.E, "Use")]
    [InlineData(KeyboardKey.B, "SpawnMenu")]
    [InlineData(KeyboardKey.G, "Scope")]
    [InlineData(KeyboardKey.Three, "Weapon3")]
    [InlineData(KeyboardKey.Escape, "Pause")]
    public void Default_keys_reach_the_on_screen_only_actions(KeyboardKey key, string name)
    {
        using var fixture = new DeviceFixture();

        // Checked in the first frame of the hold, as GetButtonDown lasts no longer.
        fixture.Hold(key);

        Assert.True(fixture.World.Input.GetButtonDown(name));
    }
}
