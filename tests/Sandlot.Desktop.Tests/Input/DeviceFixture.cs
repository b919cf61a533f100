/*
 * Joins a test world to a fake keyboard and mouse through the real KeyboardMouseSource, so tests
 * can press keys and read the result from World.Input. Tests change the Device, then call Step to
 * let the world see it.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Tests.Input;

internal sealed class DeviceFixture : IDisposable
{
    private readonly TestWorld _test = new();

    public DeviceFixture()
    {
        Source = new KeyboardMouseSource(Device, World.Ui);
        World.Input.Sources.Add(Source);
        Canvas = UiBuilder.Canvas(World, "Canvas");
    }

    public FakeInputDevice Device { get; } = new();

    public World World => _test.World;

    public KeyboardMouseSource Source { get; }

    public Canvas Canvas { get; }

    public void Dispose() => _test.Dispose();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The world must read the device before EndFrame copies the held keys, or a new key
            // would no longer count as pressed.
            World.Step();
            Device.EndFrame();
        }
    }

    public void Hold(KeyboardKey key)
    {
        Device.Keys.Add(key);
        Step();
    }

    public void Let(KeyboardKey key)
    {
        Device.Keys.Remove(key);
        Step();
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up.
    /// </summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        Device.MousePosition = new Vector2(x, y);
        Device.Buttons.Add(button);
        Step();
        Device.Buttons.Remove(button);
        Step();
    }
}
