using Sandlot.Net.Client;

namespace Sandlot.Engine.Networking;

/// <summary>The room's players as engine types: one <see cref="NetworkPlayer"/> per player of the room.</summary>
public sealed partial class NetworkClient
{
    private readonly Dictionary<NetPlayer, NetworkPlayer> _playerViews = new(ReferenceEqualityComparer.Instance);
    private readonly List<NetworkPlayer> _players = [];

    /// <summary>The room's players in order of actor number; empty outside a room.</summary>
    public IReadOnlyList<NetworkPlayer> Players
    {
        get
        {
            SyncPlayers();
            return _players;
        }
    }

    public NetworkPlayer? LocalPlayer => ServiceRoom is null ? null : View(_client!.LocalPlayer);

    public NetworkPlayer? MasterClient => ServiceRoom is { } room ? View(room.GetPlayer(room.MasterActor)) : null;

    /// <summary>The room's player with this actor number, or null.</summary>
    public NetworkPlayer? GetPlayer(int actorNumber) => View(ServiceRoom?.GetPlayer(actorNumber));

    internal NetworkPlayer? View(NetPlayer? player)
    {
        if (player is null)
        {
            return null;
        }

        if (!_playerViews.TryGetValue(player, out var view))
        {
            view = new NetworkPlayer(player);
            _playerViews[player] = view;
        }

        return view;
    }

    /// <summary>A new room starts a new set of players.</summary>
    private void ForgetPlayers()
    {
        _playerViews.Clear();
        _players.Clear();
    }

    // Compared on each read (a room holds a few dozen players at most), so the list is current without events or allocations.
    private void SyncPlayers()
    {
        var source = ServiceRoom?.Players;
        var count = source?.Count ?? 0;
        var same = count == _players.Count;
        for (var i = 0; same && i < count; i++)
        {
            same = ReferenceEquals(_players[i].Player, source![i]);
        }

        if (same)
        {
            return;
        }

        _players.Clear();
        for (var i = 0; i < count; i++)
        {
            _players.Add(View(source![i])!);
        }
    }
}
