/*
 * Forwards input queries and pointer locking straight to Raylib and keeps no state of its own, so
 * answers reflect Raylib's last poll of the window.
 */
using System.Numerics;
using Raylib_cs;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>The window's keyboard and mouse.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public float WheelMove => Raylib.GetMouseWheelMove();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyPressedOrRepeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    /// <summary>
    /// Each call takes one character off Raylib's queue; 0 means it is empty.
    /// </summary>
    public int NextCharacter() => Raylib.GetCharPressed();

    public void LockPointer() => Raylib.DisableCursor();

    public void UnlockPointer() => Raylib.EnableCursor();
}
