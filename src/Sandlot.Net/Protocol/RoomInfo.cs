namespace Sandlot.Net.Protocol;

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object?> ListedProperties);
