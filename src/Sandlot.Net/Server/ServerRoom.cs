using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

/// <summary>What the server keeps of one room: enough for a player who joins later to see what everyone sees.</summary>
internal sealed class ServerRoom
{
    public ServerRoom(string key, string name, string gameVersion, int maxPlayers)
    {
        Key = key;
        Name = name;
        GameVersion = gameVersion;
        MaxPlayers = maxPlayers;
    }

    public string Key { get; }

    public string Name { get; }

    public string GameVersion { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public HashSet<string> LobbyKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Players in order of actor number, so the first is the master client.</summary>
    public List<ClientSession> Players { get; } = [];

    public int NextActor { get; set; } = 1;

    /// <summary>Some player's packets wait in its inbox for this poll's room phase.</summary>
    public bool InboxQueued { get; set; }

    public ClientSession? Master => Players.Count > 0 ? Players[0] : null;

    public int MasterActor => Players.Count > 0 ? Players[0].Actor : 0;

    public Dictionary<int, NetObjectInfo> Objects { get; } = [];

    /// <summary>Owners of scene views that have been handed to someone; absent means nobody.</summary>
    public Dictionary<int, int> SceneOwners { get; } = [];

    public ClientSession? FindPlayer(int actor)
    {
        foreach (var player in Players)
        {
            if (player.Actor == actor)
            {
                return player;
            }
        }

        return null;
    }

    /// <summary>The owner while it is in the room, otherwise the master client.</summary>
    public int ControllerOf(int owner) => owner != 0 && FindPlayer(owner) is not null ? owner : MasterActor;
}
