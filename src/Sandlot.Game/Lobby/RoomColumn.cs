namespace Sandlot.Game.Lobby;

/// <summary>The room list's columns, by which it sorts.</summary>
public enum RoomColumn
{
    Name,
    Map,
    Mode,
    Players,
}
