using Raylib_cs;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>One thing a player presses: a key, a mouse button or a direction of the wheel.</summary>
internal readonly record struct Control(ControlKind Kind, int Code)
{
    public static Control None => default;

    public static Control WheelUp => new(ControlKind.Wheel, 1);

    public static Control WheelDown => new(ControlKind.Wheel, -1);

    public bool IsNone => Kind == ControlKind.None;

    public static Control Of(KeyboardKey key) => new(ControlKind.Key, (int)key);

    public static Control Of(MouseButton button) => new(ControlKind.Mouse, (int)button);

    public static implicit operator Control(KeyboardKey key) => Of(key);

    public static implicit operator Control(MouseButton button) => Of(button);
}
