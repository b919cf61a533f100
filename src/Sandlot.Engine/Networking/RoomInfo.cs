/*
 * Turns the protocol's room entry into the engine's own record, field by field, handing on the
 * property dictionary as it gets it.
 */
namespace Sandlot.Engine.Networking;

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object?> ListedProperties)
{
    internal static RoomInfo From(Net.Protocol.RoomInfo room) =>
        new(room.Name, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible, room.ListedProperties);
}
