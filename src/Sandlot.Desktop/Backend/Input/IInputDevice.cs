using System.Numerics;
using Raylib_cs;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>The few keyboard and mouse calls the input source needs, so the key map runs in tests without a window.</summary>
internal interface IInputDevice
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>True on the frame the key went down and on each of its auto-repeats.</summary>
    bool IsKeyPressedOrRepeated(KeyboardKey key);

    bool IsMouseButtonDown(MouseButton button);

    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    float WheelMove { get; }

    /// <summary>The next character typed this frame, or 0 when there is none left.</summary>
    int NextCharacter();

    void LockPointer();

    void UnlockPointer();
}
