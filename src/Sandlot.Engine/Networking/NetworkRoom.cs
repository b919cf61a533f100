using Sandlot.Net.Client;

namespace Sandlot.Engine.Networking;

/// <summary>The room this world is in, as it last heard: its name, limits, master client, properties and players.</summary>
public sealed class NetworkRoom
{
    private readonly NetworkClient _network;

    internal NetworkRoom(NetworkClient network, ClientRoom room)
    {
        _network = network;
        Room = room;
    }

    public string Name => Room.Name;

    public int MaxPlayers => Room.MaxPlayers;

    public bool IsOpen => Room.IsOpen;

    public bool IsVisible => Room.IsVisible;

    /// <summary>The actor number of the master client: the player with the lowest one.</summary>
    public int MasterActor => Room.MasterActor;

    /// <summary>The room's properties (read only; the master client changes them through <see cref="NetworkClient.SetRoomProperties"/>).</summary>
    public IReadOnlyDictionary<string, object?> Properties => Room.Properties;

    /// <summary>Keys of <see cref="Properties"/> shown in the lobby's room list.</summary>
    public IReadOnlyCollection<string> LobbyKeys => Room.LobbyKeys;

    /// <summary>The room's players in order of actor number.</summary>
    public IReadOnlyList<NetworkPlayer> Players => _network.Players;

    public NetworkPlayer? GetPlayer(int actorNumber) => _network.View(Room.GetPlayer(actorNumber));

    /// <summary>Owner of a view: the object's owner, or for scene views whoever was handed it (0 for nobody).</summary>
    public int OwnerOf(int viewId) => Room.OwnerOf(viewId);

    /// <summary>Who writes the view's stream and may destroy or hand it on: its owner while present, else the master client.</summary>
    public int ControllerOf(int viewId) => Room.ControllerOf(viewId);

    internal ClientRoom Room { get; }

    public override string ToString() => Name;
}
