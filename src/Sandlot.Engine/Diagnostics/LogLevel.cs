namespace Sandlot.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>Developer traces the game writes as it goes; the program's log file and console leave them out.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
