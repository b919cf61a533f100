/*
 * Writes the room server's events as structured log lines through partial methods whose bodies the
 * logging source generator produces from the attributes. The class keeps no state: the caller
 * passes the logger, and the methods can be called in any order. Placeholders bind to parameters
 * by name, ignoring case, so one without a matching parameter fails the build. A generated body
 * checks the level before formatting, but the caller has already evaluated the arguments, so
 * costly ones are paid for even when the level is off.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport;

namespace Sandlot.Net.Server;

/// <summary>The server's log lines, generated so that a disabled level costs nothing.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Room server stopped")]
    public static partial void Stopped(ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {Connection} ({Nickname}) closed: {Reason}")]
    public static partial void Closed(ILogger logger, int connection, string nickname, TransportDisconnectReason reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Disconnecting connection {Connection} ({Nickname}): {Cause}, {Reason}")]
    public static partial void Kicked(ILogger logger, int connection, string nickname, DisconnectCause cause, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Operation} from {Nickname} (actor {Actor}): {Reason}")]
    public static partial void Refused(ILogger logger, MessageType operation, string nickname, int actor, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Dropped stream of object {View} from actor {Actor}: {Reason}")]
    public static partial void StreamDropped(ILogger logger, int view, int actor, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {Connection} joined the lobby as {Nickname}, game version {Version}")]
    public static partial void InLobby(ILogger logger, int connection, string nickname, string version);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Nickname} created room {Room} for {Limit} players")]
    public static partial void RoomCreated(ILogger logger, string nickname, string room, int limit);

    [LoggerMessage(Level = LogLevel.Information, Message = "Join of {Nickname} failed: {Code}, {Message}")]
    public static partial void JoinFailed(ILogger logger, string nickname, JoinFailureCode code, string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Nickname} (actor {Actor}) left room {Room}")]
    public static partial void LeftRoom(ILogger logger, string nickname, int actor, string room);

    /// <summary>
    /// The master is the first entry of ServerRoom.Players, kept in actor order: with actors 1, 2
    /// and 3 in the room, actor 1 leaving makes it actor 2.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: master client is now actor {Actor}")]
    public static partial void MasterChanged(ILogger logger, string room, int actor);

    /// <summary>
    /// The count covers only lines held back by RoomServerOptions.LogLinesPerSecond, so it adds to
    /// the Kicked lines already written.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Count} more disconnections in the last second were not logged one by one")]
    public static partial void KicksSuppressed(ILogger logger, long count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Count} more refusals in the last second were not logged one by one")]
    public static partial void RefusalsSuppressed(ILogger logger, long count);

    [LoggerMessage(Level = LogLevel.Error, Message = "Refused to send {Type} of {Size} bytes: over the frame limit of {Limit} bytes")]
    public static partial void FrameTooLarge(ILogger logger, MessageType type, int size, int limit);

    /// <summary>
    /// Parameter order differs from the template's, which is harmless because binding goes by name.
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, which keeps its stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Sending {Bytes} bytes ({Channel}) to connection {Connection} ({Nickname}) failed; closing it")]
    public static partial void SendFailed(ILogger logger, int connection, string nickname, int bytes, DeliveryChannel channel, Exception exception);

    [LoggerMessage(Level = LogLevel.Error, Message = "Handling {Type} from connection {Connection} failed")]
    public static partial void HandlerFailed(ILogger logger, MessageType type, int connection, Exception exception);
}
