namespace Sandlot.Desktop.Backend.Input;

internal enum ControlKind
{
    None,
    Key,
    Mouse,

    /// <summary>A turn of the mouse wheel: one frame's press, up (+1) or down (-1).</summary>
    Wheel,
}
