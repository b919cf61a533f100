using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The desktop side of the UI and of the keyboard and mouse: the main loop calls <see cref="Attach"/> once,
/// <see cref="Draw"/> after the 3D pass (it paints the UI and the immediate-mode labels).
/// </summary>
internal static class DesktopUi
{
    public static void Attach(World world)
    {
        _ = world;
    }

    public static void Draw(World world, int screenWidth, int screenHeight)
    {
        _ = world;
        _ = screenWidth;
        _ = screenHeight;
    }
}
