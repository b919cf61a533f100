/*
 * Turns the codes and messages that the room service hands back into one line of marked-up text
 * for the menu. The methods are pure: each picks a sentence by switch or template, wraps all or
 * part of it in the red tags and returns it, so the caller decides where it goes. ServerList and
 * ServerButton put the result on the status line, while QuickPlay strips the markup with
 * VisibleText and logs it. Text that comes from the service or from another player goes through
 * RichTextParser.Escape before it is joined to the tags.
 */
using Sandlot.Engine.Networking;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

/// <summary>Plain words for every way the room service says no or goes away, in the menu's red.</summary>
public static class RefusalWords
{
    /// <summary>
    /// Each use needs a matching End, or the colour has no closing tag. ServerList.CreateServer
    /// spells out the same colour itself, so a change here must be made there too.
    /// </summary>
    private const string Red = "<color=#ff6b5b>";
    private const string End = "</color>";

    /// <summary>
    /// The switch binds tighter than +, so the tags wrap whichever sentence is chosen: RoomFull
    /// gives "&lt;color=#ff6b5b&gt;That room is full.&lt;/color&gt;". Only the last arm reads the
    /// message, which is why ServerButton can pass an empty one with RoomFull.
    /// </summary>
    public static string ForJoinFailure(JoinFailureCode code, string message) => Red + code switch
    {
        JoinFailureCode.RoomFull => "That room is full.",
        JoinFailureCode.RoomClosed => "That room is closed to new players.",
        JoinFailureCode.RoomNotFound => "That room is gone.",
        JoinFailureCode.NameTaken => "A room with that name exists already: pick another name.",
        JoinFailureCode.ServerFull => "Room limit reached: the server hosts as many rooms as it may. Join an open room, or try again later.",
        JoinFailureCode.AlreadyInRoom => "You are in a room already.",
        JoinFailureCode.InvalidSeat => "The seat kept for you was used already: pick the room again from the list.",
        JoinFailureCode.SeatExpired => "The seat kept for you ran out before you arrived: pick the room again from the list.",
        JoinFailureCode.SeatForAnotherPlayer => "That seat was kept for another player: pick the room again from the list.",
        JoinFailureCode.SeatForAnotherRoom => "That seat was kept for another room: pick the room again from the list.",
        JoinFailureCode.OwnerUnavailable => "The server that holds that room did not answer: try again, or pick another room.",
        JoinFailureCode.ClusterUnavailable => "Rooms on the other servers of this service cannot be reached just now: try again shortly, or pick a room of this server.",
        _ => $"The server refused: {Engine.Ui.RichTextParser.Escape(message)}.",
    } + End;

    /// <summary>
    /// The name comes from the room's own properties, and is empty when the room has no map
    /// property; the quotes then enclose nothing.
    /// </summary>
    public static string ForUnknownMap(string map) =>
        $"{Red}That room plays the map \"{Engine.Ui.RichTextParser.Escape(map)}\", which this version of the game does not have.{End}";

    /// <summary>
    /// Passes the message twice: raw to compare with "Rejected", escaped to display.
    /// ConnectionFailed with "Rejected" reads as a full server, with any other text as unreachable,
    /// so the guarded arm must stay above the general one. ClientRequest and None give an empty
    /// string without tags.
    /// </summary>
    public static string ForDisconnect(DisconnectCause cause, string message, string where) => Words(cause, message, Engine.Ui.RichTextParser.Escape(message), where);

    // The server's own text is shown as sent, its markup never applied; "Rejected" is the transport's word.
    private static string Words(DisconnectCause cause, string raw, string message, string where) => cause switch
    {
        DisconnectCause.ClientRequest or DisconnectCause.None => string.Empty,
        DisconnectCause.ServerFull => $"{Red}The server at {where} is full.{End}",
        // The transport turns a connection away only when the server has no seat left.
        DisconnectCause.ConnectionFailed when raw == "Rejected" => $"{Red}The server at {where} is full.{End}",
        DisconnectCause.ProtocolMismatch => $"{Red}Version mismatch: this game (v{GameInfo.Version}) cannot play with the server at {where}{End} ({message}).",
        DisconnectCause.ServerStopping => $"{Red}The host left the game:{End} the room service at {where} has stopped.",
        DisconnectCause.ConnectionFailed or DisconnectCause.HandshakeTimeout => $"{Red}The room service at {where} could not be reached{End} ({message}).",
        DisconnectCause.OwnerUnreachable => $"{Red}The server that holds the room could not be reached{End} ({message}).",
        DisconnectCause.Kicked => $"{Red}The server at {where} removed you{End} ({message}).",
        DisconnectCause.Banned => $"{Red}You are banned from the server at {where}{End} ({message}).",
        _ => $"{Red}The connection to the room service at {where} was lost{End} ({message}).",
    };

    /// <summary>A LAN host of another game version: joining it would show no rooms, so it is refused here.</summary>
    public static string ForVersion(string theirs) =>
        $"{Red}Version mismatch: that host runs v{Engine.Ui.RichTextParser.Escape(theirs)}, this game is v{GameInfo.Version}.{End}";
}
