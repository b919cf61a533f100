/*
 * Declares the client's log messages as partial methods whose bodies the logging source generator
 * writes from the attributes. Placeholders bind to parameters by name, so renaming one means
 * changing the other as well.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

internal static partial class ClientLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Disconnected: {Cause}, {Message}")]
    public static partial void Disconnected(ILogger logger, DisconnectCause cause, string message);

    [LoggerMessage(Level = LogLevel.Error, Message = "Malformed {Type} from the server")]
    public static partial void Malformed(ILogger logger, MessageType type);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The server refused {Operation}: {Code}, {Message}")]
    public static partial void Refused(ILogger logger, MessageType operation, RefusalCode code, string message);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No free view id left for actor {Actor}")]
    public static partial void NoViewId(ILogger logger, int actor);

    /// <summary>
    /// Limit is the one the caller checked: EndReliable passes MaxMessageSize for a whole frame,
    /// SendStream passes MaxStreamPayload for a payload alone.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "{Type} of {Size} bytes not sent: over the frame limit of {Limit} bytes")]
    public static partial void TooLarge(ILogger logger, MessageType type, int size, int limit);

    [LoggerMessage(Level = LogLevel.Error, Message = "Sending {Bytes} bytes to the server failed; disconnecting")]
    public static partial void SendFailed(ILogger logger, int bytes, Exception exception);
}
