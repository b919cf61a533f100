/*
 * Defines the information-level messages that trace a seat in a room from the request to another
 * process, through the holding of the seat, to the player's redirection; the LoggerMessage source
 * generator supplies the method bodies.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Net.Cluster;

namespace Sandlot.Net.Server;

/// <summary>The room server's log lines about the cluster.</summary>
internal static partial class ClusterLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "{Nickname} asks for a {Kind} seat in room {Room}; asking process {Owner}")]
    public static partial void SeatRequested(ILogger logger, string nickname, SeatKind kind, string room, string owner);

    /// <summary>
    /// Placeholders are matched to parameters by name, not position: Nickname is third in the text
    /// but first among the logged parameters.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Holding a {Kind} seat in room {Room} for {Nickname}, asked by process {Process}")]
    public static partial void SeatHeld(ILogger logger, string nickname, SeatKind kind, string room, string process);

    [LoggerMessage(Level = LogLevel.Information, Message = "Sending {Nickname} to {Address}:{Port} for a {Kind} seat in room {Room}")]
    public static partial void Redirected(ILogger logger, string nickname, SeatKind kind, string room, string address, int port);
}
