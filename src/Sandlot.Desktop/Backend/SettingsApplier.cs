using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Engine.Scene;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Carries the settings the game changes into the program: mouse look and hold-or-toggle keys into the keyboard and
/// mouse source, and fullscreen, vsync and the frame cap into the window. It acts only when the settings move.
/// </summary>
internal sealed class SettingsApplier(World world, KeyboardMouseSource source, DesktopOptions options)
{
    private int _applied = -1;
    private bool _windowApplied;

    public static void ApplyInput(GameSettings settings, KeyboardMouseSource source)
    {
        source.LookSensitivity = KeyboardMouseSource.BaseLookSensitivity * settings.MouseSensitivity;
        source.InvertLookY = settings.InvertMouseY;
        Hold(source, "Sit", settings.HoldToCrouch);
        Hold(source, "Run", settings.HoldToRun);
        Hold(source, "Aim", settings.HoldToAim);
    }

    /// <summary>F11 and Alt+Enter switch fullscreen through the settings, so the screen and the file agree.</summary>
    public void ToggleFullscreen()
    {
        var settings = GameSettings.Of(world);
        settings.Fullscreen = !settings.Fullscreen;
        settings.Changed(world);
    }

    public void Apply()
    {
        var settings = GameSettings.Of(world);
        if (settings.Version == _applied)
        {
            return;
        }

        _applied = settings.Version;
        ApplyInput(settings, source);
        if (options.Frames != null)
        {
            // Unattended runs keep their fixed window and unpaced frames.
            return;
        }

        if (settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && (_windowApplied || settings.Fullscreen))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var vsync = settings.Vsync && !options.NoVsync;
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        var refresh = Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(settings.FrameCap > 0 ? settings.FrameCap : vsync ? refresh : 0);
        _windowApplied = true;
    }

    private static void Hold(KeyboardMouseSource source, string name, bool hold)
    {
        if (hold)
        {
            source.HoldButtons.Add(name);
        }
        else
        {
            source.HoldButtons.Remove(name);
        }
    }
}
