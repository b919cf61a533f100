using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

/// <summary>The room this client is in: its options, properties, players and live networked objects.</summary>
public sealed class ClientRoom
{
    private readonly SortedList<int, NetPlayer> _players = [];
    private readonly Dictionary<int, int> _sceneOwners = [];

    internal ClientRoom(string name, int maxPlayers, bool isOpen, bool isVisible, int masterActor)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        MasterActor = masterActor;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    public int MasterActor { get; internal set; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> LobbyKeys { get; internal set; } = [];

    /// <summary>Players in order of actor number.</summary>
    public IList<NetPlayer> Players => _players.Values;

    public Dictionary<int, NetObjectInfo> Objects { get; } = [];

    public NetPlayer? GetPlayer(int actor) => _players.GetValueOrDefault(actor);

    /// <summary>Owner of a view: the object's owner, or for scene views whoever was handed it (0 for nobody).</summary>
    public int OwnerOf(int viewId) =>
        Objects.TryGetValue(viewId, out var item) ? item.OwnerActor : _sceneOwners.GetValueOrDefault(viewId);

    /// <summary>Who writes the view's stream and may destroy or hand it on: its owner while present, else the master client.</summary>
    public int ControllerOf(int viewId)
    {
        var owner = OwnerOf(viewId);
        return owner != 0 && _players.ContainsKey(owner) ? owner : MasterActor;
    }

    internal void AddPlayer(NetPlayer player) => _players[player.ActorNumber] = player;

    internal bool RemovePlayer(int actor) => _players.Remove(actor);

    internal void SetMaster(int actor)
    {
        MasterActor = actor;
        foreach (var player in _players.Values)
        {
            player.IsMasterClient = player.ActorNumber == actor;
        }
    }

    internal void SetOwner(int viewId, int owner)
    {
        if (Objects.TryGetValue(viewId, out var item))
        {
            item.OwnerActor = owner;
        }
        else if (owner == 0)
        {
            _sceneOwners.Remove(viewId);
        }
        else
        {
            _sceneOwners[viewId] = owner;
        }
    }
}
