using Raylib_cs;
using Sandlot.Engine.Input;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// The default key map: every named axis and button the game reads, the raw keys, and how the pointer is locked.
/// The help overlay (F1) and the README's controls section are written from this table; the player's changes live in <see cref="KeyMap"/>.
/// </summary>
internal static class DefaultKeyMap
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string LookXAxis = "Mouse X";
    public const string LookYAxis = "Mouse Y";

    public const string PreviousWeapon = "PreviousWeapon";

    /// <summary>"Weapon1" to "Weapon9" pick a weapon by its number.</summary>
    public const string WeaponPrefix = "Weapon";

    public static KeyboardKey HelpKey => KeyboardKey.F1;

    /// <summary>Releases a locked pointer (the game also reads it raw).</summary>
    public static KeyboardKey ReleasePointerKey => KeyboardKey.Escape;

    /// <summary>The defaults, as a fresh list (the live map lives in <see cref="KeyMap"/>).</summary>
    public static List<KeyBinding> Create() =>
    [
        Axis(HorizontalAxis, [KeyboardKey.D, KeyboardKey.Right], [KeyboardKey.A, KeyboardKey.Left], "move right", "move left"),
        Axis(VerticalAxis, [KeyboardKey.W, KeyboardKey.Up], [KeyboardKey.S, KeyboardKey.Down], "move forward, throttle", "move back, reverse"),
        new(LookXAxis, BindingKind.MouseAxis, [], [], "look around (sensitivity in Settings)", "mouse left / right (pointer locked)"),
        new(LookYAxis, BindingKind.MouseAxis, [], [], "look up and down (invert in Settings)", "mouse up / down (pointer locked)"),
        Button("Fire", [MouseButton.Left], "fire"),
        new("Fire1", BindingKind.Button, [MouseButton.Left], [], "fire (vehicles); follows Fire", mirrorOf: "Fire"),
        Button("Aim", [MouseButton.Right, KeyboardKey.Z], "aim (hold or toggle in Settings)"),
        Button("Jump", [KeyboardKey.Space], "jump, hand brake"),
        Button("Sit", [KeyboardKey.LeftControl, KeyboardKey.V], "crouch (hold or toggle in Settings)"),
        Button("Run", [KeyboardKey.LeftShift], "run (hold or toggle in Settings)"),
        Button("Reload", [KeyboardKey.R], "reload"),
        Button("NextWeapon", [KeyboardKey.Q, Control.WheelDown], "next weapon"),
        Button(PreviousWeapon, [Control.WheelUp], "previous weapon"),
        Button(WeaponPrefix + "1", [KeyboardKey.One], "first weapon"),
        Button(WeaponPrefix + "2", [KeyboardKey.Two], "second weapon"),
        Button(WeaponPrefix + "3", [KeyboardKey.Three], "third weapon"),
        Button(WeaponPrefix + "4", [KeyboardKey.Four], "fourth weapon"),
        Button(WeaponPrefix + "5", [KeyboardKey.Five], "fifth weapon"),
        Button(WeaponPrefix + "6", [KeyboardKey.Six], "sixth weapon"),
        Button(WeaponPrefix + "7", [KeyboardKey.Seven], "seventh weapon"),
        Button(WeaponPrefix + "8", [KeyboardKey.Eight], "eighth weapon"),
        Button(WeaponPrefix + "9", [KeyboardKey.Nine], "ninth weapon"),
        Button("Scope", [KeyboardKey.G, MouseButton.Middle], "sniper scope in or out"),
        Button("Zoom", [KeyboardKey.H], "sniper scope: next magnification"),
        Button("Use", [KeyboardKey.E], "enter or leave the vehicle in reach"),
        Button("SpawnMenu", [KeyboardKey.B], "open or close the spawn menu"),
        Button("Remove", [KeyboardKey.X], "remove a prop"),
        // Z, the usual undo key, already aims; the key left of 1 is free on every layout's top row.
        Button("Undo", [KeyboardKey.Grave], "take back your newest spawn"),
        Button("Score", [KeyboardKey.Tab], "scoreboard while held"),
        Button("Pause", [KeyboardKey.Escape, KeyboardKey.P], "pause menu, open or close"),
        Button("Rotate", [KeyboardKey.T], "rotate a carried prop"),
        Button("Freeze", [KeyboardKey.F], "freeze a carried prop"),
        Button("Plus", [KeyboardKey.Equal, KeyboardKey.KpAdd], "plus"),
        Button("Minus", [KeyboardKey.Minus, KeyboardKey.KpSubtract], "minus"),
        Button("Music", [KeyboardKey.M], "car radio on or off"),
        // The helicopter's own cluster: no key drives two inputs, and W/A/S/D already move and throttle.
        Button("HeliUp", [KeyboardKey.U, KeyboardKey.PageUp], "helicopter: climb"),
        Button("HeliDown", [KeyboardKey.O, KeyboardKey.PageDown], "helicopter: descend"),
        Button("HeliForward", [KeyboardKey.I], "helicopter: forward"),
        Button("HeliBack", [KeyboardKey.K], "helicopter: back"),
        Button("HeliLeft", [KeyboardKey.J], "helicopter: turn left"),
        Button("HeliRight", [KeyboardKey.L], "helicopter: turn right"),
        Button("Engine", [KeyboardKey.N], "aeroplane: engine on or off"),
        Button("AirBrakes", [KeyboardKey.Y], "aeroplane: air brakes on or off"),
        Raw(Key.Escape, "Escape", "also closes Settings and releases the pointer"),
        Raw(Key.C, "C (held)", "turn slower"),
    ];

    /// <summary>Keys the program itself reads, listed in the help with the bindings.</summary>
    public static IReadOnlyList<(string Controls, string Meaning)> ProgramKeys { get; } =
    [
        ("F11, Alt+Enter", "fullscreen on or off"),
        ("F1", "show or hide this help"),
    ];

    /// <summary>What the help overlay shows besides the table.</summary>
    public static IReadOnlyList<string> Notes { get; } =
    [
        "Click the world to lock the pointer for looking; Escape releases it and opens the pause menu.",
        "While the pointer is free, the mouse works the on-screen controls like a finger.",
        "Settings (main menu or pause menu) change every key, the mouse, sound and the window.",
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

    private static KeyBinding Axis(string name, Control[] positive, Control[] negative, string meaning, string negativeMeaning) =>
        new(name, BindingKind.KeyAxis, positive, negative, meaning, negativeMeaning: negativeMeaning);

    private static KeyBinding Button(string name, Control[] controls, string meaning) =>
        new(name, BindingKind.Button, controls, [], meaning);

    private static KeyBinding Raw(Key key, string controls, string meaning) =>
        new(key.ToString(), BindingKind.RawKey, [], [], meaning, controls);
}
