/*
 * Drives the default key map through DeviceFixture and checks what arrives in the world's input
 * layer: buttons, axes, raw keys, typed text and the pointer lock. Most tests change the fake
 * device, step the world, then read World.Input. Several also write to World.Input directly, as
 * on-screen controls do, to show that the keyboard source leaves those values alone while its own
 * devices are unchanged.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Desktop.Backend.Ui;
using Sandlot.Engine.Input;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Tests.Input;

public class KeyMapTests
{
    public static TheoryData<string> GameButtons => new()
    {
        "Fire", "Fire1", "Aim", "Jump", "Sit", "Run", "Reload", "NextWeapon", "Remove", "Score", "Pause", "Rotate", "Freeze", "Plus", "Minus", "Music",
    };

    /// <summary>
    /// Builds one row for each button and key pair from the default map itself, so a key added
    /// there is tested without touching this list. Mouse controls are left out because the test
    /// that uses the rows can only hold keyboard keys.
    /// </summary>
    public static TheoryData<string, KeyboardKey> KeyButtons()
    {
        var data = new TheoryData<string, KeyboardKey>();
        foreach (var binding in DefaultKeyMap.Create())
        {
            // The held-for-a-while buttons (the scoreboard) have their own test.
            if (binding.Kind == BindingKind.Button && binding.Name != "Score")
            {
                foreach (var control in binding.Positive)
                {
                    if (control.Kind == ControlKind.Key)
                    {
                        data.Add(binding.Name, (KeyboardKey)control.Code);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GameButtons))]
    public void Every_button_the_game_reads_has_a_key_or_mouse_button(string name)
    {
        // Single fails when the name is missing and also when two bindings share it.
        var binding = Assert.Single(DefaultKeyMap.Create(), b => b.Name == name);
        Assert.Equal(BindingKind.Button, binding.Kind);
        Assert.Contains(binding.Positive, c => !c.IsNone);
    }

    [Fact]
    public void No_key_drives_two_game_inputs()
    {
        // Both directions of an axis count as separate uses of a key. Empty slots are dropped
        // first, since two of them would look like the same key used twice.
        var keys = DefaultKeyMap.Create().Where(b => b.Rebindable).SelectMany(b => b.Positive.Concat(b.Negative)).Where(c => !c.IsNone).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(KeyButtons))]
    public void Holding_a_key_holds_its_button_and_letting_go_releases_it(string name, KeyboardKey key)
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;

        fixture.Hold(key);
        Assert.True(input.GetButtonDown(name));
        // A second frame with the key still held separates the two states: GetButtonDown is true
        // for the first frame only, GetButton for as long as the key is down.
        fixture.Step();
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));
        fixture.Let(key);
        Assert.True(input.GetButtonUp(name));
        Assert.False(input.GetButton(name));
    }

    [Theory]
    [InlineData(KeyboardKey.W, "Vertical", 1f)]
    [InlineData(KeyboardKey.Up, "Vertical", 1f)]
    [InlineData(KeyboardKey.S, "Vertical", -1f)]
    [InlineData(KeyboardKey.D, "Horizontal", 1f)]
    [InlineData(KeyboardKey.Left, "Horizontal", -1f)]
    public void Movement_keys_drive_their_axis(KeyboardKey key, string axis, float expected)
    {
        using var fixture = new DeviceFixture();

        fixture.Hold(key);

        Assert.Equal(expected, fixture.World.Input.GetAxis(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_release_writes_zero_once_leaving_the_axis_to_on_screen_sticks()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;
        fixture.Device.Keys.Add(KeyboardKey.A);
        // A was added without a step, so both keys go down in the same frame and -1 and +1 give 0.
        fixture.Hold(KeyboardKey.D);
        Assert.Equal(0f, input.GetAxis("Horizontal"));

        fixture.Device.Keys.Remove(KeyboardKey.A);
        fixture.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        fixture.Let(KeyboardKey.D);
        Assert.Equal(0f, input.GetAxis("Horizontal"));

        // The release has already written its zero. If the source wrote zero again in each idle
        // frame, 0.7 would be gone after these three steps.
        input.SetAxis("Horizontal", 0.7f);
        fixture.Step(3);
        Assert.Equal(0.7f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Buttons_are_written_only_when_the_keyboard_changes_so_on_screen_buttons_stay_held()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;
        // One frame passes before the on-screen press, so the frames after it bring no change from
        // the keyboard that could release Jump.
        fixture.Step();

        input.PressButton("Jump");
        fixture.Step(3);

        Assert.True(input.GetButton("Jump"));
    }

    [Fact]
    public void Mouse_movement_is_look_input_only_while_the_pointer_is_locked_with_up_positive()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;
        // A value written beforehand shows that the unlocked mouse does not touch the axis: 0.25
        // is still there after a movement of 20.
        input.SetAxis("Mouse X", 0.25f);
        fixture.Device.MouseDelta = new Vector2(20f, -10f);
        fixture.Step();
        Assert.Equal(0.25f, input.GetAxis("Mouse X"));

        input.PointerLocked = true;
        fixture.Step(2);
        // With the default sensitivity a movement of 20 gives 2, a factor of 0.1. Device Y grows
        // downwards, so -10 is turned round and gives +1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 4);

        fixture.Source.LookSensitivity = 0.5f;
        fixture.Step();
        // LookSensitivity multiplies the movement directly: 20 * 0.5 = 10.
        Assert.Equal(10f, input.GetAxis("Mouse X"), 4);

        fixture.Hold(KeyboardKey.Escape);
        Assert.False(input.PointerLocked);
        // The fake still reports a movement of 20, so the zero comes from the lost lock and not
        // from a mouse at rest.
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(1, fixture.Device.Unlocks);
    }

    [Fact]
    public void A_click_on_the_world_locks_the_pointer_without_firing_and_the_next_click_fires()
    {
        using var fixture = new DeviceFixture();
        var input = fixture.World.Input;

        // The canvas is empty, so a click here lands on the world and not on the UI.
        fixture.Device.MousePosition = new Vector2(600f, 300f);
        fixture.Device.Buttons.Add(MouseButton.Left);
        fixture.Step();
        Assert.True(input.PointerLocked);
        Assert.Equal(1, fixture.Device.Locks);
        Assert.False(input.GetButton("Fire"));
        fixture.Device.Buttons.Remove(MouseButton.Left);
        fixture.Step();

        // The button had to come up first, because the press that took the lock does not turn into
        // fire while it stays down. The new press drives both Fire and Fire1.
        fixture.Device.Buttons.Add(MouseButton.Left);
        fixture.Step();
        Assert.True(input.GetButtonDown("Fire"));
        Assert.True(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void A_click_on_the_ui_works_the_ui_and_does_not_lock_the_pointer()
    {
        using var fixture = new DeviceFixture();
        var button = UiBuilder.Button(fixture.Canvas.SceneObject, "Respawn", "Respawn");
        // The button is 200 by 100, and the pointer at (50, 50) lies on it.
        button.Rect!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        fixture.Device.MousePosition = new Vector2(50f, 50f);
        fixture.Step();

        fixture.Click(50f, 50f);

        Assert.Equal(1, clicks);
        Assert.False(fixture.World.Input.PointerLocked);
        Assert.False(fixture.World.Input.GetButton("Fire"));
    }

    [Fact]
    public void The_game_can_lock_and_release_the_pointer_through_the_input_layer()
    {
        using var fixture = new DeviceFixture();
        // With click locking off, only the assignments to PointerLocked below can move the lock.
        // Each change reaches the device once, on the next step.
        fixture.Source.LockOnWorldClick = false;

        fixture.World.Input.PointerLocked = true;
        fixture.Step();
        fixture.World.Input.PointerLocked = false;
        fixture.Step();

        Assert.Equal((1, 1), (fixture.Device.Locks, fixture.Device.Unlocks));
    }

    [Theory]
    [InlineData(KeyboardKey.C, Key.C)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Seven, Key.Digit7)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    public void Raw_keys_reach_the_input_layer(KeyboardKey device, Key key)
    {
        using var fixture = new DeviceFixture();

        fixture.Hold(device);

        Assert.True(fixture.World.Input.GetKeyDown(key));
    }

    [Fact]
    public void Typed_characters_and_backspace_become_typed_text()
    {
        using var fixture = new DeviceFixture();

        fixture.Device.Type("hé!");
        fixture.Device.Keys.Add(KeyboardKey.Backspace);
        fixture.World.Step();

        // Characters come from the device's queue, while Backspace is a key press that is added
        // after them as "\b".
        Assert.Equal("hé!\b", fixture.World.Input.TypedText);
    }

    [Fact]
    public void While_an_input_field_has_the_keyboard_game_keys_stay_quiet_and_typing_fills_the_field()
    {
        using var fixture = new DeviceFixture();
        var field = UiBuilder.InputField(fixture.Canvas.SceneObject, "ChatInput");
        // Gives the field the keyboard before the device types anything.
        fixture.World.Ui.Type("ChatInput", string.Empty);
        var input = fixture.World.Input;

        fixture.Device.Type("wasd");
        fixture.Device.Keys.UnionWith([KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Space]);
        fixture.Step();

        Assert.Equal("wasd", field.Value);
        Assert.False(input.GetButton("Jump"));
        // The axis may not exist if nothing has written it yet, and that counts as quiet too.
        Assert.Equal(0f, input.HasAxis("Vertical") ? input.GetAxis("Vertical") : 0f);
    }

    [Fact]
    public void F1_toggles_the_help_overlay_which_lists_every_binding()
    {
        using var fixture = new DeviceFixture();

        fixture.Hold(KeyboardKey.F1);
        // Help flips on the press, so this extra frame with F1 still held must not switch it off
        // again.
        fixture.Step();
        Assert.True(fixture.Source.ShowHelp);
        fixture.Let(KeyboardKey.F1);
        fixture.Hold(KeyboardKey.F1);
        Assert.False(fixture.Source.ShowHelp);

        var map = new KeyMap();
        var rows = HelpOverlayPainter.BuildRows(map);
        Assert.Contains(rows, r => r.Controls.Contains("F11", StringComparison.Ordinal) && r.Controls.Contains("Alt+Enter", StringComparison.Ordinal));
        foreach (var binding in map.Bindings)
        {
            // The overlay has to show each binding's own controls text, so a rebound key would
            // appear there without a second list to maintain.
            Assert.Contains(rows, r => r.Controls == binding.Controls && r.Meaning.StartsWith(binding.Name, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_wheel_writes_the_scroll_axis_the_ui_reads()
    {
        using var fixture = new DeviceFixture();
        fixture.Device.WheelMove = 1.5f;

        fixture.Step();

        // The pointer is free here, so the wheel goes to the UI's scroll axis.
        Assert.Equal(1.5f, fixture.World.Input.GetAxis(UiSystem.ScrollAxisName));
    }
}
