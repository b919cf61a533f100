namespace Sandlot.Engine.Networking;

/// <summary>What a client asks for when it creates a room.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the server's own cap.</summary>
    public byte MaxPlayers { get; init; }

    public bool IsVisible { get; init; } = true;

    public bool IsOpen { get; init; } = true;

    public IReadOnlyDictionary<string, object?> Properties { get; init; } = new Dictionary<string, object?>();

    /// <summary>Keys of <see cref="Properties"/> shown in the lobby's room list.</summary>
    public IReadOnlyCollection<string> LobbyKeys { get; init; } = [];

    internal Net.Protocol.RoomOptions ToService() => new()
    {
        MaxPlayers = MaxPlayers,
        IsVisible = IsVisible,
        IsOpen = IsOpen,
        Properties = Properties,
        LobbyKeys = LobbyKeys,
    };
}
