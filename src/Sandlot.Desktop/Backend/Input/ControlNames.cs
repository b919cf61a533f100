/*
 * Turns a control into text for the bindings file, reads that text back, and words the same
 * control for a player. File names and player words are kept apart, so display wording can change
 * without touching saved bindings. Mouse buttons take both from one table, wheel turns are told
 * apart by the sign of their code, and keys use their enum name, reworded for display only. The
 * class holds no changing state, so calls can come in any order.
 */
using System.Text;
using Raylib_cs;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>How a control is written in the bindings file ("LeftControl", "MouseRight", "WheelUp") and shown to a player ("Left Ctrl").</summary>
internal static class ControlNames
{
    /// <summary>
    /// The file column is matched when parsing, so renaming an entry stops existing files from
    /// loading it. The shown column is trimmed by Short: "left mouse button" and "mouse side
    /// button" become "mouse left" and "mouse side", so new wording must still survive those
    /// replacements.
    /// </summary>
    private static readonly (MouseButton Button, string File, string Shown)[] s_mouse =
    [
        (MouseButton.Left, "MouseLeft", "left mouse button"),
        (MouseButton.Right, "MouseRight", "right mouse button"),
        (MouseButton.Middle, "MouseMiddle", "middle mouse button"),
        (MouseButton.Side, "MouseSide", "mouse side button"),
        (MouseButton.Extra, "MouseExtra", "mouse extra button"),
    ];

    public static string FileName(Control control) => control.Kind switch
    {
        ControlKind.Key => ((KeyboardKey)control.Code).ToString(),
        ControlKind.Mouse => MouseEntry((MouseButton)control.Code).File,
        ControlKind.Wheel => control.Code > 0 ? "WheelUp" : "WheelDown",
        _ => string.Empty,
    };

    /// <summary>
    /// Matching ignores case. An empty slot is written as empty text, which returns false here with
    /// None, just as an unknown name does, so the result alone does not tell the two apart.
    /// </summary>
    public static bool TryParse(string text, out Control control)
    {
        control = Control.None;
        if (text.Equals("WheelUp", StringComparison.OrdinalIgnoreCase))
        {
            control = Control.WheelUp;
            return true;
        }

        if (text.Equals("WheelDown", StringComparison.OrdinalIgnoreCase))
        {
            control = Control.WheelDown;
            return true;
        }

        foreach (var (button, file, _) in s_mouse)
        {
            if (text.Equals(file, StringComparison.OrdinalIgnoreCase))
            {
                control = button;
                return true;
            }
        }

        // Names only: a number would parse as any key code.
        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<KeyboardKey>(text, ignoreCase: true, out var key) && key != KeyboardKey.Null && Enum.IsDefined(key))
        {
            control = key;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Gives empty text for None; KeyBinding puts "-" in its place for an empty axis direction.
    /// </summary>
    public static string Shown(Control control) => control.Kind switch
    {
        ControlKind.Key => KeyShown((KeyboardKey)control.Code),
        ControlKind.Mouse => MouseEntry((MouseButton)control.Code).Shown,
        ControlKind.Wheel => control.Code > 0 ? "mouse wheel up" : "mouse wheel down",
        _ => string.Empty,
    };

    /// <summary>The words for a narrow slot: "mouse right" rather than "right mouse button".</summary>
    public static string Short(Control control) => control.Kind switch
    {
        ControlKind.Mouse => "mouse " + Shown(control).Replace(" mouse button", string.Empty, StringComparison.Ordinal).Replace("mouse ", string.Empty, StringComparison.Ordinal).Replace(" button", string.Empty, StringComparison.Ordinal),
        ControlKind.Wheel => control.Code > 0 ? "wheel up" : "wheel down",
        _ => Shown(control),
    };

    private static (MouseButton Button, string File, string Shown) MouseEntry(MouseButton button)
    {
        foreach (var entry in s_mouse)
        {
            if (entry.Button == button)
            {
                return entry;
            }
        }

        // A button outside the table still gets words from its number: 7 gives "Mouse7" and "mouse
        // button 7".
        return (button, "Mouse" + (int)button, "mouse button " + (int)button);
    }

    /// <summary>
    /// Digits are worked out by offset from Zero or Kp0, so Three shows as "3" rather than its enum
    /// name. Keys with no case of their own fall through to Spaced.
    /// </summary>
    private static string KeyShown(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.Equal => "=",
        KeyboardKey.Minus => "-",
        KeyboardKey.KpAdd => "keypad +",
        KeyboardKey.KpSubtract => "keypad -",
        KeyboardKey.Comma => ",",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Backslash => "\\",
        KeyboardKey.Grave => "`",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "keypad " + (char)('0' + (key - KeyboardKey.Kp0)),
        _ => Spaced(key.ToString()),
    };

    // "PageUp" -> "Page Up".
    private static string Spaced(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            // Only a capital after a non-capital gets a space, so runs of capitals stay whole and
            // "F11" is unchanged.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(name[i]);
        }

        return text.ToString();
    }
}
