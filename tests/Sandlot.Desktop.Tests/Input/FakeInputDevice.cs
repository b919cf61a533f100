using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;

namespace Sandlot.Desktop.Tests.Input;

/// <summary>A keyboard and mouse the test holds and types on; key repeats are not simulated.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    private readonly HashSet<KeyboardKey> _previous = [];
    private readonly Queue<int> _chars = new();

    public HashSet<KeyboardKey> Keys { get; } = [];

    public HashSet<MouseButton> Buttons { get; } = [];

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public float WheelMove { get; set; }

    public int Locks { get; private set; }

    public int Unlocks { get; private set; }

    public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);

    public bool IsKeyPressedOrRepeated(KeyboardKey key) => Keys.Contains(key) && !_previous.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => Buttons.Contains(button);

    public int NextCharacter() => _chars.Count > 0 ? _chars.Dequeue() : 0;

    public void Type(string text)
    {
        foreach (var c in text)
        {
            _chars.Enqueue(c);
        }
    }

    public void LockPointer() => Locks++;

    public void UnlockPointer() => Unlocks++;

    /// <summary>Called after each frame so "pressed" means pressed since the last frame.</summary>
    public void EndFrame()
    {
        _previous.Clear();
        _previous.UnionWith(Keys);
    }
}
