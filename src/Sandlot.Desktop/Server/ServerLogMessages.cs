/*
 * Declares the server's log lines as partial methods whose bodies the LoggerMessage source
 * generator writes. Placeholders are matched to parameters by name, so a renamed parameter needs
 * the same change in its template.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Server;

/// <summary>The dedicated server's own lines; each event is shown by its name.</summary>
internal static partial class ServerLogMessages
{
    /// <summary>
    /// The event is named Ready although the method is Started, so anything that looks for this
    /// line by event name must use Ready.
    /// </summary>
    [LoggerMessage(EventName = "Ready", Level = LogLevel.Information, Message = "Sandlot room server {Version} on UDP port {Port}: at most {MaxRooms} rooms and {MaxPlayers} players; type help for the commands")]
    public static partial void Started(ILogger logger, string version, int port, int maxRooms, int maxPlayers);

    /// <summary>
    /// The finished text goes in as one value, so braces inside it are not read as placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Line}")]
    public static partial void Status(ILogger logger, string line);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Command} -> {Answer}")]
    public static partial void Command(ILogger logger, string command, string answer);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Problem}")]
    public static partial void ConfigWarning(ILogger logger, string problem);

    [LoggerMessage(Level = LogLevel.Error, Message = "Cannot start: {Problem}")]
    public static partial void ClusterUnavailable(ILogger logger, string problem);

    [LoggerMessage(Level = LogLevel.Information, Message = "In the cluster at {Url}; players are sent to this process at {Address}:{Port}")]
    public static partial void InCluster(ILogger logger, string url, string address, int port);

    [LoggerMessage(Level = LogLevel.Information, Message = "Stopping the server and telling every player goodbye")]
    public static partial void Stopping(ILogger logger);
}
