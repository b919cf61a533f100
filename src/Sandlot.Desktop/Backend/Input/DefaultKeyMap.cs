using Raylib_cs;
using Sandlot.Engine.Input;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// The one key map: every named axis and button the game reads, the raw keys, and how the pointer is locked.
/// The help overlay (F1) and the README's controls section are written from this table.
/// </summary>
internal static class DefaultKeyMap
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string LookXAxis = "Mouse X";
    public const string LookYAxis = "Mouse Y";

    public static KeyboardKey HelpKey => KeyboardKey.F1;

    /// <summary>Releases a locked pointer (the game also reads it raw).</summary>
    public static KeyboardKey ReleasePointerKey => KeyboardKey.Escape;

    public static IReadOnlyList<KeyBinding> Bindings { get; } =
    [
        Axis(HorizontalAxis, [KeyboardKey.D, KeyboardKey.Right], [KeyboardKey.A, KeyboardKey.Left], "A / D, Left / Right", "move sideways"),
        Axis(VerticalAxis, [KeyboardKey.W, KeyboardKey.Up], [KeyboardKey.S, KeyboardKey.Down], "W / S, Up / Down", "move forward and back, throttle"),
        new(LookXAxis, BindingKind.MouseAxis, [], [], null, "mouse left / right (pointer locked)", "look around"),
        new(LookYAxis, BindingKind.MouseAxis, [], [], null, "mouse up / down (pointer locked)", "look up and down"),
        Button("Fire", [], MouseButton.Left, "left mouse button", "fire"),
        Button("Fire1", [], MouseButton.Left, "left mouse button", "fire (vehicles)"),
        Button("Aim", [KeyboardKey.Z], MouseButton.Right, "right mouse button, Z", "aim"),
        Button("Jump", [KeyboardKey.Space], null, "Space", "jump, hand brake"),
        Button("Sit", [KeyboardKey.LeftControl, KeyboardKey.V], null, "Left Ctrl, V", "crouch"),
        Button("Run", [KeyboardKey.LeftShift], null, "Left Shift", "run or walk"),
        Button("Reload", [KeyboardKey.R], null, "R", "reload"),
        Button("NextWeapon", [KeyboardKey.Q], MouseButton.Middle, "Q, middle mouse button", "next weapon"),
        Button("Remove", [KeyboardKey.X], null, "X", "remove a prop"),
        Button("Score", [KeyboardKey.Tab], null, "Tab", "scoreboard"),
        Button("Pause", [KeyboardKey.P], null, "P", "pause menu (Escape closes it)"),
        Button("Rotate", [KeyboardKey.T], null, "T", "rotate a carried prop"),
        Button("Freeze", [KeyboardKey.F], null, "F", "freeze a carried prop"),
        Button("Plus", [KeyboardKey.Equal, KeyboardKey.KpAdd], null, "= or keypad +", "plus"),
        Button("Minus", [KeyboardKey.Minus, KeyboardKey.KpSubtract], null, "- or keypad -", "minus"),
        Button("Music", [KeyboardKey.M], null, "M", "car radio on or off"),
        // The helicopter's own cluster: no key drives two inputs, and W/A/S/D already move and throttle.
        Button("HeliUp", [KeyboardKey.U, KeyboardKey.PageUp], null, "U, Page Up", "helicopter: climb"),
        Button("HeliDown", [KeyboardKey.O, KeyboardKey.PageDown], null, "O, Page Down", "helicopter: descend"),
        Button("HeliForward", [KeyboardKey.I], null, "I", "helicopter: forward"),
        Button("HeliBack", [KeyboardKey.K], null, "K", "helicopter: back"),
        Button("HeliLeft", [KeyboardKey.J], null, "J", "helicopter: turn left"),
        Button("HeliRight", [KeyboardKey.L], null, "L", "helicopter: turn right"),
        Raw(Key.Escape, KeyboardKey.Escape, "Escape", "close the pause menu, release the pointer"),
        Raw(Key.C, KeyboardKey.C, "C (held)", "turn slower"),
    ];

    /// <summary>What the help overlay shows besides the table.</summary>
    public static IReadOnlyList<string> Notes { get; } =
    [
        "Click the world to lock the pointer for looking; Escape releases it.",
        "While the pointer is free, the mouse works the on-screen controls like a finger.",
        "F1 shows or hides this help.",
    ];

    /// <summary>The device key for every raw key of the input layer.</summary>
    public static KeyboardKey RawKeyFor(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Space => KeyboardKey.Space,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.F1 => KeyboardKey.F1,
        Key.F11 => KeyboardKey.F11,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        _ => KeyboardKey.Null,
    };

    private static KeyBinding Axis(string name, KeyboardKey[] positive, KeyboardKey[] negative, string controls, string meaning) =>
        new(name, BindingKind.KeyAxis, positive, negative, null, controls, meaning);

    private static KeyBinding Button(string name, KeyboardKey[] keys, MouseButton? mouse, string controls, string meaning) =>
        new(name, BindingKind.Button, keys, [], mouse, controls, meaning);

    private static KeyBinding Raw(Key key, KeyboardKey device, string controls, string meaning) =>
        new(key.ToString(), BindingKind.RawKey, [device], [], null, controls, meaning);
}
