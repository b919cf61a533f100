namespace Sandlot.Engine.Platform;

/// <summary>How long the screen stays lit without input.</summary>
public enum ScreenSleepTimeout
{
    /// <summary>Whatever the operating system is set to.</summary>
    System,

    /// <summary>The screen stays on while the program runs.</summary>
    Never,
}
