using Raylib_cs;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// One row of the key map: the input name, what drives it, and the words the help overlay shows.
/// A mouse button bound to a game button counts only while the pointer is locked, because an unlocked
/// pointer works the on-screen controls instead.
/// </summary>
internal sealed record KeyBinding(
    string Name,
    BindingKind Kind,
    KeyboardKey[] Keys,
    KeyboardKey[] NegativeKeys,
    MouseButton? Mouse,
    string Controls,
    string Meaning);
