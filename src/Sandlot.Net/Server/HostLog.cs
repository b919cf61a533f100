/*
 * Defines the log lines for a room server's start and for a fatal failure of its loop; the logging
 * source generator writes the method bodies.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Server;

internal static partial class HostLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Room server listening on {Where}, port {Port}, LAN discovery {Discovery}")]
    public static partial void Started(ILogger logger, string where, int port, bool discovery);

    [LoggerMessage(Level = LogLevel.Critical, Message = "Room server loop failed")]
    public static partial void Crashed(ILogger logger, Exception exception);
}
