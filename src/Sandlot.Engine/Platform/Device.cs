using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Platform;

/// <summary>
/// What the world knows of the device it runs on: its memory, the screen's sleep timeout and a way to open an
/// external link. The program plugs in the real opener; headless worlds only log what would have opened.
/// </summary>
public sealed class Device(Log log)
{
    private ScreenSleepTimeout _sleepTimeout = ScreenSleepTimeout.System;

    /// <summary>The device's system memory in megabytes; tests set it to pretend a smaller or larger device.</summary>
    public long SystemMemoryMegabytes { get; set; } = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public ScreenSleepTimeout SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (value == _sleepTimeout)
            {
                return;
            }

            _sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the sleep timeout changes, so the program can pass it on to the system.</summary>
    public event Action<ScreenSleepTimeout>? SleepTimeoutChanged;

    /// <summary>Opens a link outside the program (a browser, a store) and tells whether it did; null means no opener.</summary>
    public Func<string, bool>? LinkOpener { get; set; }

    /// <summary>How many links were handed to the opener, for tests and diagnostics.</summary>
    public int LinksRequested { get; private set; }

    /// <summary>The last link handed to the opener, or empty.</summary>
    public string LastLink { get; private set; } = string.Empty;

    public bool OpenUrl(string url)
    {
        LinksRequested++;
        LastLink = url;
        if (LinkOpener == null)
        {
            log.Info($"No link opener is set; not opening \"{url}\"");
            return false;
        }

        return LinkOpener(url);
    }
}
