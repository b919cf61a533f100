namespace Sandlot.Desktop.Backend.Input;

internal enum BindingKind
{
    /// <summary>A named button, held while any of its keys (or its mouse button) is held.</summary>
    Button,

    /// <summary>A named axis: +1 for its positive keys, -1 for its negative keys.</summary>
    KeyAxis,

    /// <summary>A named look axis fed by mouse movement while the pointer is locked.</summary>
    MouseAxis,

    /// <summary>A raw key the game reads by itself.</summary>
    RawKey,
}
