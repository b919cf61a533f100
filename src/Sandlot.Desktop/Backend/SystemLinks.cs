using System.ComponentModel;
using System.Diagnostics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Platform;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Opens the game's external links in the system browser, and records the screen sleep setting: the window
/// library has no portable call that keeps the screensaver away, so the setting is only logged.
/// </summary>
internal static class SystemLinks
{
    public static void Install(World world)
    {
        var log = world.Log;
        world.Device.LinkOpener = url => Open(url, log, Launch);
        world.Device.SleepTimeoutChanged += timeout =>
            log.Info($"Screen sleep timeout {timeout}: recorded; the desktop leaves the screensaver to the system");
    }

    /// <summary>Hands a web link to <paramref name="launch"/>; anything but an absolute http or https address is refused, so a link cannot run a command.</summary>
    public static bool Open(string url, Log log, Action<Uri> launch)
    {
        if (!ExternalLink.IsWebLink(url, out var uri))
        {
            log.Warning($"Refused to open \"{url}\": only http and https links are opened");
            return false;
        }

        try
        {
            launch(uri!);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open \"{uri!.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    private static void Launch(Uri uri)
    {
        using var process = Process.Start(new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true });
    }
}
